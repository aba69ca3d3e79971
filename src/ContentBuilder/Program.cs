// Passes the arguments and console streams to Cli.Run, whose result becomes the exit code.
return ContentBuilder.Cli.Run(args, Console.Out, Console.Error);
