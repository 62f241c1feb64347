using PenguinCove;
using Platform.Desktop;
using Platform.Hosting;

return EngineHost.Run(args, new PenguinCoveGame(), options => new DesktopBackend(options), Console.Out, Console.Error);
