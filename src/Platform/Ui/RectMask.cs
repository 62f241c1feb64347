using Platform.Core;

namespace Platform.Ui;

/// <summary>Clips what its rectangle holds to the rectangle, for drawing and for the pointer alike.</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnEnable()
    {
        UiState.Of(World).Viewports.Add(GameObject.RectTransform);
        InterfaceChange.Count(this);
    }

    protected internal override void OnDisable()
    {
        UiState.Of(World).Viewports.Remove(GameObject.RectTransform);
        InterfaceChange.Count(this);
    }
}
