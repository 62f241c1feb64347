/*
 * Starts the desktop game: the file system is installed before the game is constructed, and the
 * host's result becomes the exit code.
 */
using PenguinCove;
using Platform.Desktop;
using Platform.Desktop.Storage;
using Platform.Desktop.Svg;
using Platform.Hosting;
using Platform.Storage;

ParentConsole.Attach();
NativeFileSystem.Current = new DesktopFileSystem();
var game = new PenguinCoveGame();
return EngineHost.Run(args, game, options => new DesktopBackend(options) { ProgramName = game.Name }, new SvgArtChecker());
