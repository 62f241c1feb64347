using System.Reflection;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Hosting;
using Platform.Ui;

namespace PenguinCove;

/// <summary>The game as the host sees it: its scenes, its pictures and what automation dumps show.</summary>
public sealed class PenguinCoveGame : IGame
{
    public string Name => "penguin-cove";

    public string FirstScene => SceneNames.Demo;

    public string DataFolderName => "penguin-cove";

    public void Setup(World world, HostOptions options)
    {
        world.Sprites.AddEmbedded(Assembly.GetExecutingAssembly());
        UiModule.Install(world);
        SceneRegistry.RegisterAll(world);
    }
}
