-- Runs once when the Lua module starts, before Game.lua.
Zorbit.Log.Info("Init: {0}", _VERSION)
