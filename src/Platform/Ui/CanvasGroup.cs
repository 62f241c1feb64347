using Platform.Core;

namespace Platform.Ui;

/// <summary>Fades and locks a whole subtree: nested groups multiply their alpha and combine their switches.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the pointer passes through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => InterfaceChange.Set(this, ref _blocksRaycasts, value);
    }

    /// <summary>When false, buttons in the subtree show disabled and ignore clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether every enabled group from the object up lets its controls work.</summary>
    internal static bool AllowInteraction(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Interactable: false } group && group.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
