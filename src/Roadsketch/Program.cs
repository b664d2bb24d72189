// The executable's entry point: everything happens in the launcher, which tests drive too. Standard output and
// error are guarded, so that a full disk or a closed descriptor gives an exit status instead of a stack trace.
Roadsketch.WindowsConsole.AttachToParent();
return Roadsketch.GuardedWriter.Run((stdout, stderr) => Roadsketch.Launcher.Run(args, stdout, stderr));
