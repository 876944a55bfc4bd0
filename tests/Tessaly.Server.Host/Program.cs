// The server in a process of its own, for tests that signal or kill it.
return await Tessaly.Server.ServerProgram.RunAsync(dataDir: args[0]);
