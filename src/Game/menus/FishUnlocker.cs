using PenguinCove.GameState;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// One catalogue page's lock: decided once, when the page first shows, from the fish caught so far. A locked
/// species shows the lock, a black silhouette and how many fish unlock it; an unlocked one its picture and its
/// line about the species.
/// </summary>
public sealed class FishUnlocker : Behaviour
{
    public const string ComingSoonText = "MORE FISHES COMING SOON!";
    public const string UnlockedText = "Unlocked";

    /// <summary>What a locked page says in place of its line about the species.</summary>
    public const string LockedLine = "Still shy. Keep fishing and it will come and say hello.";

    /// <summary>The page's status line.</summary>
    public Text text = null!;
    public Image lockImage = null!;
    public int fishToUnlock;

    /// <summary>The page for the species still to come.</summary>
    public bool comingSoon;

    /// <summary>The pictures blacked out while the species is locked.</summary>
    public GameObject[] objectsToHide = [];

    /// <summary>The line about the species; a locked page keeps it a secret.</summary>
    public Text? about;

    protected override void Start()
    {
        int count = Store.GetInt(GameData.KeyTotalFish, 0);
        if (comingSoon)
        {
            text.Value = ComingSoonText;
            lockImage.Enabled = false;
        }
        else if (count < fishToUnlock)
        {
            text.Value = "CATCH " + fishToUnlock + " FISH TO UNLOCK";
            lockImage.Enabled = true;
            foreach (var hidden in objectsToHide)
            {
                hidden.GetComponent<Image>()?.Color = Color.Black;
            }
            about?.Value = LockedLine;
        }
        else
        {
            text.Value = UnlockedText;
            lockImage.Enabled = false;
        }
    }
}
