-- Runs once when the Lua module starts, before the game script.
local Init = {}

return Init
