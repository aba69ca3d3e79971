// the console shows the verb's result and its warnings: the engine parts the builder uses log their
// steps at the Info level, and the window library's lines (image encoding) go through the same log
Engine.Logging.Log.Filter = Engine.Logging.LogLevel.Warning;
Engine.Desktop.RaylibLog.Route();
return ContentBuilder.Cli.Run(args, Console.Out, Console.Error);
