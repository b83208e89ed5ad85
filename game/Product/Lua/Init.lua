-- Runs once when the Lua module starts, before the game script.
Zorbit.Log.Info("Init: {0}, scripts ready", _VERSION)
