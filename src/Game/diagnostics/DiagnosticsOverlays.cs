using PenguinCove.Menus;
using Platform.Core;

namespace PenguinCove.Diagnostics;

/// <summary>
/// Shows and hides the frame-rate overlays on the diagnostics key (F3 unless rebound), in every scene: it lives
/// for the whole run. Hidden, the overlays' object is inactive and costs nothing a frame.
/// </summary>
public sealed class DiagnosticsOverlays : Behaviour, IUpdate
{
    public static DiagnosticsOverlays? Instance;

    /// <summary>The object holding every overlay; off until the key is pressed.</summary>
    public GameObject? overlays;

    public bool IsShown => overlays is { ActiveSelf: true };

    protected override void Awake() => Instance = this;

    public void Update()
    {
        if (overlays is not null && World.Bindings.Pressed(GameBindings.Diagnostics))
        {
            overlays.SetActive(!overlays.ActiveSelf);
        }
    }
}
