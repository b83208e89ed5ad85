-- What the game's windows share: button sounds, the open and close tweens, the back key's order of
-- windows, and toasts.
local Tweens = Orvex.Tweening.Tweens
local Ease = Orvex.Tweening.Ease
local Vector3 = Orvex.Vector3

local Window = {}

-- Windows the back key closes, the last opened first.
local shown = {}
-- Every window on screen, the lowest first; one that covers the screen takes the taps from those under it.
local stack = {}
local clickLoader
local toasts = 0

local function windows()
  return Zorbit.UI.UIModule.Instance
end

local function clickSound()
  if not clickLoader then
    clickLoader = Zorbit.AssetFileLoader.Load("Audio/click.wav", nil, Zorbit.LoaderMode.Sync)
  end
  return clickLoader.Asset
end

-- Runs action when the button is clicked, after the click sound.
function Window.onClick(button, action)
  button.OnClick:AddListener(function()
    local clip = clickSound()
    if clip then
      Orvex.AudioManager.Instance:PlaySFX(clip)
    end
    action()
  end)
end

-- Only the windows above the topmost one that covers the screen take taps, so nothing under a full-screen
-- window answers a tap meant for it.
local function refresh()
  local covered = false
  for i = #stack, 1, -1 do
    local w = stack[i].window
    if not Orvex.EngineObject.Exists(w.group) then
      -- A window destroyed without closing (a reload in the editor) leaves the stack.
      table.remove(stack, i)
    else
      if not w.closing then w.group.Interactable = not covered end
      if stack[i].covers then covered = true end
    end
  end
end

local function unstack(w)
  for i = #stack, 1, -1 do
    if stack[i].window == w then table.remove(stack, i) end
  end
end

-- Fades the window in while its panel grows to full size; with a name, the back key can close it. A window that
-- covers the whole screen (covers true) takes the taps from the windows under it while it is open.
function Window.showIn(w, name, covers)
  w.group.Alpha = 0
  w.group.Interactable = true
  unstack(w)
  stack[#stack + 1] = { window = w, covers = covers == true }
  refresh()
  w.panel.LocalScale = Vector3.New(0.85, 0.85, 1)
  Tweens.Fade(w.group, 1, 0.2):SetEase(Ease.OutQuad)
  Tweens.Scale(w.panel, 1, 0.25):SetEase(Ease.OutBack)
  if name then
    for i = #shown, 1, -1 do
      if shown[i].name == name then table.remove(shown, i) end
    end
    shown[#shown + 1] = { name = name, window = w }
  end
end

-- Fades the window out, then closes it through the window module.
function Window.close(w, name)
  if w.closing then return end
  w.closing = true
  w.group.Interactable = false
  for i = #shown, 1, -1 do
    if shown[i].name == name then table.remove(shown, i) end
  end
  unstack(w)
  refresh()
  Tweens.Fade(w.group, 0, 0.15):OnComplete(function()
    w.closing = false
    windows():CloseWindow(name)
  end)
end

-- Closes the window opened last; false when none is open.
function Window.back()
  local top = shown[#shown]
  if not top then return false end
  if top.window.OnBack then
    top.window:OnBack()
  else
    Window.close(top.window, top.name)
  end
  return true
end

-- Shows a short message over everything for a moment.
function Window.toast(text)
  toasts = toasts + 1
  local name = "Toast" .. toasts
  windows():OpenDynamicWindow("Toast", name, { name, text })
end

return Window
