// The content tools' entry point: one verb per job (see Verbs).
return Roadsketch.Tools.Verbs.Run(args, Console.Out, Console.Error);
