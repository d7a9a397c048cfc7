-- The story curtain "StoryMuBuDialogUI": black bars over the top and the bottom of the screen while a plot plays;
-- a curtain line (data {seconds, text, speaker}) shows its text on the lower bar.
local StoryCurtain = class("StoryCurtain")

function StoryCurtain:Show(data)
  local view = self.gameObject
  if not self.built then
    UIFactory.AddBackground(view, 1, 1, "00000000")   -- the window's panel
    UIFactory.AddSprite(view, "Top", 0, 320, 2000, 80, "000000ff", 1)
    UIFactory.AddSprite(view, "Bottom", 0, -320, 2000, 80, "000000ff", 1)
    UIFactory.AddLabel(view, "Caption", "", 0, -320, 1100, 40, 24, 2)
    self.built = true
  end
  local text = type(data) == "table" and data[2] or ""
  UIFactory.SetLabelText(view, "Caption", tostring(text or ""))
end

function StoryCurtain:Close() end
function StoryCurtain:TriggerDispose() end
function StoryCurtain:EnterScene(sceneId, time) end
function StoryCurtain:OutScene(sceneId, time) end
