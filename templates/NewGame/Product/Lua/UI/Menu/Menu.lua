-- The menu: the game's title and a button that opens the settings. Outlets of UI/Menu.uitpl are fields.
local Menu = {}
Menu.__index = Menu

local click = Zorbit.AssetFileLoader.Load("Audio/click.wav", nil, Zorbit.LoaderMode.Sync)

function Menu.new(controller)
  return setmetatable({}, Menu)
end

function Menu:OnInit(controller)
  self.settings.OnClick:AddListener(function()
    if click.Asset then Orvex.AudioManager.Instance:PlaySFX(click.Asset) end
    Zorbit.UI.UIModule.Instance:OpenWindow("Settings", {})
  end)
end

function Menu:OnOpenBase()
  Zorbit.Log.Info("Menu opened: {0}", self.title.Value)
end

function Menu:OnBaseClose()
end

return Menu
