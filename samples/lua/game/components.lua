-- Script objects behind native components.

-- Creates the script object of a class for a scene object and ties it to the object's LuaBehaviourProxy.
function AddLuaComponent(gameObject, className)
  local cls = _G[className]
  if cls == nil then
    print("AddLuaComponent: no script class " .. tostring(className))
    return nil
  end
  local obj = cls.New()
  obj.gameObject = gameObject
  local proxy = LuaBehaviourProxy.AddLuaBehavior(gameObject, obj)
  if obj.Start then proxy.fnStart = function() obj:Start() end end
  if obj.OnEnable then proxy.fnEnable = function() obj:OnEnable() end end
  if obj.OnDisable then proxy.fnDisable = function() obj:OnDisable() end end
  if obj.OnDestroy then proxy.fnDestroy = function() obj:OnDestroy() end end
  return obj
end

-- A small behaviour of the sample game: counts its life events.
local Spinner = class("Spinner")

function Spinner:ctor()
  self.events = {}
end

function Spinner:Start() self.events[#self.events + 1] = "start" end
function Spinner:OnEnable() self.events[#self.events + 1] = "enable" end
function Spinner:OnDisable() self.events[#self.events + 1] = "disable" end
function Spinner:OnDestroy() self.events[#self.events + 1] = "destroy" end
