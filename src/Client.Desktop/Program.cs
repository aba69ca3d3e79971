using Client.Desktop;
using Engine;
using Engine.Desktop;

var (options, error) = DesktopOptions.Parse(args, SceneCatalog.Builders.Keys);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopOptions.Usage, string.Join(", ", SceneCatalog.Builders.Keys)));
    return 2;
}
if (options.Help)
{
    Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopOptions.Usage, string.Join(", ", SceneCatalog.Builders.Keys)));
    return 0;
}
return DesktopApp.Run(options);
