// Writes the reference, the annotations and the luacheck settings from the shell's Lua bindings; with --check
// it only says which committed copies are stale, and fails when any is.
return Zorbit.LuaApiWriter.ApiCommand.Run(args, Zorbit.LuaApiWriter.ApiFiles.Command);
