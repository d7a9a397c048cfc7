-- Entry of the sample game's scripts: the host runs this file, then calls Main.Start,
-- then the three heartbeats every frame.
require "game.class"
require "game.data"
require "game.ports"
require "game.skill_ports"
require "game.components"
require "game.hero"
require "game.login"
require "game.connection"
require "game.map_tour"
require "game.tasks"
require "game.story_curtain"
require "game.cutscene"
require "game.map_points"
require "game.sample_window"
require "game.chat_window"
require "game.sample_hud"
require "game.race_mode"
require "game.tip_confirm"
require "game.sample_menu"
require "game.smithy_window"
require "game.relive"
require "game.map_music"

Main = {}
GameHeartbeat = {}

local frames, fixedSteps = 0, 0

local function onNotification(name, body, noticeType)
  if name == "START_UP" then
    AppFacade.instance:SendNotification("HIDE_LOADING_UI", nil, nil)
    if MainCityModule.isEditorMode then
      print("Main: START_UP in the editor test mode, no login")
      return
    end
    print("Main: START_UP, the scripts take over")
    Login.Start()
    Relive.Attach()
    Tasks.Start()
    Others.Start()
    SampleHero.Login()
  elseif name == "SCENE_ENTERMAP_START" then
    Tasks.OnLeaveMap()
  elseif name == "MAP_MODULE_ENTER_JUMP_POS" then
    MapPoints.OnJumpPos(body)
  elseif name == "SCENE_ENTERMAP_END" then
    -- the combat controls over every map (a cached module: a scene switch hides it, opening shows it again)
    AppFacade.instance:SendNotification("HANDLE_MODULE", ModuleParams.New("ControlUI", ModuleParams.act_Open, nil, false), nil)
    SampleHud.Open()
    ChatWindow.Listen()
    MapMusic.OnEnterMap(body)
    Tasks.OnEnterMap()
    MapTour.OnEnterMap(body)
    Connection.OnEnterMap()
  elseif name == "STORY_PLAY_END_WITH_STORYID" then
    Cutscene.OnStoryEnd(body)
  elseif name == "ANIMATION_MODULE_STOP_ANIMATION_WITH_ID" then
    Cutscene.OnStop(body)
  elseif name == "AUTO_MOVE_STATE_CHANGE" then
    MapTour.OnAutoMoveState(body)
  elseif name == "PLAYER_EXECUTE_HAND_CONTROL" or name == "PLAYER_JOYSTICK_DRAG" then
    MapTour.OnHandControl()
  elseif name == "TAKE_PHOTO_SUCCESS" then
    SampleMenu.OnPhoto(body)
  elseif name == "MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP" then
    MapTour.ThroughEntrance(body)
  elseif name == "SCENE_CHARACTER_WANNA_TALK_FROM_C_SHARP" then
    SkillSpeech(body)
  elseif name == "PLAYER_CHARACTER_DIE" then
    Relive.OnDie()
  elseif name == "PLAYER_CHARACTER_RELIVE" then
    Relive.OnRelive()
  end
end

function Main.Start(isDebug)
  LuaFacade.fnNotification = onNotification
  -- a game of Latin and Chinese text: words end at spaces until a line meets a Chinese character
  TextLayout.isMarkTheEndOfWord = true
  print("Main.Start debug=" .. tostring(isDebug))
end

function GameHeartbeat.Update(deltaTime, unscaledDeltaTime)
  frames = frames + 1
  -- Escape is the back key: the top window or pop-up closes, with none open the game asks to quit
  if KeyInput.GetKeyDown(KeyCode.Escape) and MainView.ins ~= nil then MainView.ins:SuccessivelyToCloseTopOrPopModule() end
  Tasks.Update()
  MapTour.Update()
  Connection.Update(unscaledDeltaTime)
  Cutscene.Update(deltaTime)
end

function GameHeartbeat.LateUpdate()
end

function GameHeartbeat.FixedUpdate(fixedDeltaTime)
  fixedSteps = fixedSteps + 1
end

function GameHeartbeat.Counts()
  return frames, fixedSteps
end
