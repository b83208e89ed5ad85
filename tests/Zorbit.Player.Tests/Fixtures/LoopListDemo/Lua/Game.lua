local Game = {}

function Game:Start(entry)
  Zorbit.UI.UIModule.Instance:OpenWindow("Scores", {})
end

function Game:Update()
end

return Game
