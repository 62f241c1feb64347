using PenguinCove;
using Platform.Desktop;
using Platform.Desktop.Svg;
using Platform.Hosting;

return EngineHost.Run(args, new PenguinCoveGame(), options => new DesktopBackend(options), Console.Out, Console.Error, new SvgArtChecker());
