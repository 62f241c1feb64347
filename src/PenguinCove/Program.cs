using PenguinCove;
using Platform.Desktop;
using Platform.Desktop.Storage;
using Platform.Desktop.Svg;
using Platform.Hosting;
using Platform.Storage;

NativeFileSystem.Current = new DesktopFileSystem();
return EngineHost.Run(args, new PenguinCoveGame(), options => new DesktopBackend(options), new SvgArtChecker());
