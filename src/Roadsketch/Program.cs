// The executable's entry point: everything happens in the launcher, which tests drive too.
return Roadsketch.Launcher.Run(args, Console.Out, Console.Error);
