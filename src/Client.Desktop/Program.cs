/*
 * Parses the arguments into a run: bad ones print usage to standard error and exit with 2, help
 * exits with 0.
 */
using Client.Desktop;

var (options, error) = DesktopOptions.Parse(args, SceneCatalog.Builders.Keys);
var usage = DesktopOptions.Usage.Replace("{0}", string.Join(", ", SceneCatalog.Builders.Keys), StringComparison.Ordinal);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(usage);
    return 0;
}
return DesktopApp.Run(options);
