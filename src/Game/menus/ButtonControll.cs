using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// A button's press feedback: it shrinks while held, and a finger that slides off before it lifts cancels the
/// click (the button stops being interactable until its next press).
/// </summary>
public sealed class ButtonControll : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool changeInteractable = true;
    private bool bPointerIn;
    private bool bPointerUp = true;
    private Animator? anim;
    private Button? btn;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        btn = GetComponent<Button>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (btn is null || (!changeInteractable && !btn.Interactable) || !bPointerUp)
        {
            return;
        }
        btn.Interactable = true;
        bPointerIn = true;
        bPointerUp = false;
        anim?.SetBool("bPointerIn", true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        bPointerIn = false;
        bPointerUp = true;
        anim?.SetBool("bPointerIn", false);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // A mouse also leaves buttons it never pressed; only a press that slides off cancels anything.
        if (!bPointerIn)
        {
            return;
        }
        bPointerIn = false;
        anim?.SetBool("bPointerIn", false);
        if (changeInteractable && btn is not null)
        {
            btn.Interactable = false;
            anim?.SetTrigger("Highlighted");
        }
    }
}
