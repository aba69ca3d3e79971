// the console shows the verb's result and its warnings; the engine parts the builder uses log their steps at the Info level
Engine.Logging.Log.Filter = Engine.Logging.LogLevel.Warning;
return ContentBuilder.Cli.Run(args, Console.Out, Console.Error);
