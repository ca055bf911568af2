using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>
/// A look of the same character: which part objects are worn, the skin tone and the face shape.
/// Looks other than the default give the head its own copy of the skin material, so the shared one
/// (which the editor changes) stays as it is.
/// </summary>
public sealed record KidLook(string name, string[] worn, int skinTone, (string shape, float weight)[] face)
{
    public static readonly KidLook Default = new("Default",
        new[] { "TOR_00_TShirt", "LEG_00_Shorts", "FEET_00_Sneakers", "HAND_00_Bare", "FULL_00_None", "PROP_00_None", "EYEB_00_Thin" }, -1,
        Array.Empty<(string, float)>());

    /// <summary>The looks made from the same code, for scenes that show several children.</summary>
    public static readonly KidLook[] Variants =
    {
        Default,
        new("Explorer", new[] { "TOR_01_Sweater", "LEG_01_Trousers", "FEET_01_Boots", "HAND_00_Bare", "FULL_00_None", "PROP_01_Backpack", "EYEB_01_Bushy" }, 3,
            new[] { ("SHAPE_HeadWide", 40f), ("FACE_Smile", 100f) }),
        new("Party", new[] { "HAND_00_Bare", "FULL_01_Dress", "FEET_00_Sneakers", "PROP_00_None", "EYEB_00_Thin" }, 0,
            new[] { ("SHAPE_EyesBig", 60f), ("FACE_Smile", 60f) }),
        new("Sporty", new[] { "TOR_00_TShirt", "LEG_01_Trousers", "FEET_00_Sneakers", "HAND_01_Gloves", "FULL_00_None", "PROP_00_None", "EYEB_00_Thin" }, 2,
            new[] { ("SHAPE_ChinLong", 50f), ("SHAPE_NoseBig", 40f) }),
    };

    public bool IsWorn(string partName) => Array.IndexOf(worn, partName) >= 0;

    public void Apply(GameObject kid, AvatarCatalogue catalogue)
    {
        var head = kid.transform.FindDeep("HEAD")?.GetComponent<SkinnedMeshRenderer>();
        if (head == null) return;
        foreach (var (shape, weight) in face) head.SetBlendShapeWeight(shape, weight);
        if (skinTone < 0 || skinTone >= catalogue.skin.skinBaseData.Length) return;
        var own = head.materials;
        own[0]!.SetTexture("_MainTex", catalogue.skin.skinBaseData[skinTone].baseColor);
    }
}
