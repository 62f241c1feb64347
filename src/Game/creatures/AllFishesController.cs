using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using Platform.Core;

namespace PenguinCove.Creatures;

/// <summary>
/// The fishing area and its schools: fills the sea when the level starts and brings a new school in from
/// outside for every fish caught.
/// </summary>
public sealed class AllFishesController : Behaviour
{
    public static AllFishesController? Instance;

    public Transform LimitTopLeft = null!;
    public Transform LimitBottomRight = null!;
    public Transform InstPosLeft = null!;
    public Transform InstPosRight = null!;
    public Prefab[] schoolTemplates = [];
    public int prefGroupIndex;
    private bool bKreiranoJato;

    /// <summary>
    /// Schools of each species kept ready beyond those the sea fills with. A catch brings in a school of a random
    /// species, and a school is given back for the next one only once its last fish is home; made with the level,
    /// these spare the catches their allocation.
    /// </summary>
    public const int SpareSchoolsPerSpecies = 3;

    protected override void Start()
    {
        Instance = this;
        InstantiateFishSchool_FishingArea();
        // The species a catch can bring in, and the one the sea's first school is.
        for (int i = 0; i <= GameData.UnlockedFish && i < schoolTemplates.Length; i++)
        {
            var template = schoolTemplates[i];
            World.PrepareCopies(template, Math.Max(0, SpareSchoolsPerSpecies - template.FreeCopies));
        }
    }

    // Its scene's end takes it away; a later scene without a sea must not reach a dead one.
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A random point of the fishing area, x drawn before y, at z 0.</summary>
    public Vector3 RandomPointInArea()
    {
        var a = LimitTopLeft.Position;
        var b = LimitBottomRight.Position;
        float x = Random.Range(a.X, b.X);
        float y = Random.Range(a.Y, b.Y);
        return new Vector3(x, y, 0);
    }

    private void InstantiateFishSchool_FishingArea()
    {
        for (int i = 0; i < GameData.StartFishCount; i++)
        {
            int a = Random.Range(0, GameData.UnlockedFish);
            if (i == 0)
            {
                // The first school is the species just past the drawable ones.
                a = GameData.UnlockedFish;
            }
            if (a == prefGroupIndex)
            {
                if (!bKreiranoJato)
                {
                    bKreiranoJato = true;
                }
                else
                {
                    do
                    {
                        a = Random.Range(0, GameData.UnlockedFish);
                    }
                    while (a == prefGroupIndex);
                }
            }
            var school = CreateSchool(a, RandomPointInArea());
            if (i == 1)
            {
                Tutorial.copyPositionTransform = school.GetComponentInChildren<FishController>()?.Transform;
            }
        }
    }

    /// <summary>One new school on the entry line left or right of the area.</summary>
    public void InstantiateFishSchool_Outside()
    {
        int a = Random.Range(0, GameData.UnlockedFish);
        float x = InstPosLeft.Position.X;
        if (Random.Range(0, 100) > 50)
        {
            x = InstPosRight.Position.X;
        }
        float y = Random.Range(LimitTopLeft.Position.Y, LimitBottomRight.Position.Y);
        CreateSchool(a, new Vector3(x, y, 0));
    }

    private GameObject CreateSchool(int templateIndex, Vector3 position)
    {
        var template = schoolTemplates[templateIndex];
        var school = World.Instantiate(template, position, Transform);
        school.Transform.LocalScale = template.LocalScale;
        return school;
    }
}
