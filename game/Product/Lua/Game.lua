-- The game table: the shell calls Start once, then Update every frame and OnBackKey on the back key.
local Game = {}

function Game:Start(entry)
end

function Game:Update()
end

function Game:OnBackKey()
end

return Game
