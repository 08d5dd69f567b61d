/*
 * Turns a nation, an era and a role into the coloured boxes of a blocky soldier. Nation and era
 * are reduced to two flags that pick the palette and the headgear, while the role decides the kit.
 * Build lays down the body, then the headgear with its era's chest or hip gear, then the kit, all
 * through one local function that places a box relative to a bone's rest position and binds it to
 * that bone alone. The geometry collects in the MeshBuilder passed in.
 */
using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>How a soldier looks: colours of its uniform by nation and era, its headgear, and its role's kit.</summary>
internal sealed record Look(string Nation, string Era, string Role)
{
    public static readonly Vector4 Skin = Rgb(0.86f, 0.68f, 0.55f);
    public static readonly Vector4 Boots = Rgb(0.12f, 0.1f, 0.08f);

    /// <summary>
    /// The match is exact: any era but "2010", an unknown one included, gets the older look.
    /// </summary>
    public bool Modern => Era == "2010";

    public bool Chinese => Nation == "china";

    /// <summary>
    /// Patterns read (Chinese, Modern), so "china" with "1960" gives (true, false) and the third
    /// colour. Two flags make four pairs and all are listed, so no default arm is needed.
    /// </summary>
    public Vector4 Top => (Chinese, Modern) switch
    {
        (false, false) => Rgb(0.33f, 0.37f, 0.21f),
        (false, true) => Rgb(0.62f, 0.56f, 0.42f),
        (true, false) => Rgb(0.55f, 0.52f, 0.33f),
        (true, true) => Rgb(0.26f, 0.34f, 0.24f),
    };

    public Vector4 Trousers => (Chinese, Modern) switch
    {
        (false, false) => Rgb(0.3f, 0.33f, 0.19f),
        (false, true) => Rgb(0.56f, 0.5f, 0.37f),
        (true, false) => Rgb(0.5f, 0.48f, 0.3f),
        (true, true) => Rgb(0.23f, 0.3f, 0.21f),
    };

    public Vector4 Headgear => (Chinese, Modern) switch
    {
        (false, false) => Rgb(0.28f, 0.31f, 0.18f),
        (false, true) => Rgb(0.5f, 0.45f, 0.33f),
        (true, false) => Rgb(0.52f, 0.5f, 0.32f),
        (true, true) => Rgb(0.2f, 0.27f, 0.19f),
    };

    public Vector4 Gear => Modern ? Rgb(0.42f, 0.38f, 0.28f) : Rgb(0.38f, 0.34f, 0.22f);

    public Vector4 Hands => Modern ? Rgb(0.18f, 0.17f, 0.15f) : Skin;

    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>Builds the body onto <paramref name="mesh"/>; joints are indices into the skeleton's bone list.</summary>
    public void Build(MeshBuilder mesh)
    {
        // Offsets are taken from the bone's rest position, so a box follows its bone if the
        // skeleton's proportions change. MeshBuilder keeps one colour per material, that of its
        // first box; boxes sharing a material name must therefore pass the same colour.
        void Part(string bone, string material, Vector4 colour, Vector3 center, Vector3 size, Quaternion? rotation = null) =>
            mesh.Box(material, colour, Joint(bone), Skeleton.RestWorld(bone) + center, size, rotation);

        Part("Hips", "trousers", Trousers, new(0f, -0.02f, 0f), new(0.34f, 0.17f, 0.21f));
        Part("Spine", "top", Top, new(0f, 0.09f, 0f), new(0.32f, 0.2f, 0.2f));
        Part("Chest", "top", Top, new(0f, 0.09f, 0f), new(0.39f, 0.24f, 0.22f));
        Part("Neck", "skin", Skin, new(0f, 0.04f, 0.005f), new(0.1f, 0.1f, 0.1f));
        Part("Head", "skin", Skin, new(0f, 0.11f, 0.01f), new(0.18f, 0.22f, 0.2f));
        // Slightly wider than the skull (0.185 against 0.18) so the side faces don't coincide, and
        // set back so its front ends at z 0.09, behind the face at 0.11.
        Part("Head", "hair", Rgb(0.12f, 0.09f, 0.07f), new(0f, 0.2f, -0.01f), new(0.185f, 0.05f, 0.2f));
        foreach (var side in new[] { "Left", "Right" })
        {
            // Left is negative x. Only the shoulder's offset needs the sign; the other limb boxes
            // are centred on their bone in x.
            float x = side == "Left" ? -1f : 1f;
            Part(side + "Shoulder", "top", Top, new(x * 0.07f, 0.0f, 0f), new(0.12f, 0.1f, 0.14f));
            Part(side + "UpperArm", "top", Top, new(0f, -0.14f, 0f), new(0.1f, 0.3f, 0.1f));
            // Rolled sleeves for the 1960 Chinese uniform show the forearm.
            bool bare = Chinese && !Modern;
            // Material and colour must switch together: the neck has already begun "skin", whereas
            // skin colour passed under "top" would be dropped for the uniform's.
            Part(side + "LowerArm", bare ? "skin" : "top", bare ? Skin : Top, new(0f, -0.125f, 0f), new(0.085f, 0.26f, 0.085f));
            Part(side + "Hand", "hands", Hands, new(0f, -0.06f, 0f), new(0.08f, 0.12f, 0.05f));
            Part(side + "UpperLeg", "trousers", Trousers, new(0f, -0.2f, 0f), new(0.15f, 0.42f, 0.15f));
            Part(side + "LowerLeg", "trousers", Trousers, new(0f, -0.2f, 0f), new(0.12f, 0.4f, 0.12f));
            Part(side + "Foot", "boots", Boots, new(0f, -0.045f, 0.04f), new(0.11f, 0.09f, 0.25f));
            if (Modern)
                Part(side + "LowerLeg", "gear", Gear, new(0f, -0.02f, 0.065f), new(0.11f, 0.09f, 0.03f));
        }

        // An Action has no optional parameters, so the helpers pass a null rotation themselves,
        // which Box takes as no turn.
        BuildHeadgear(Part);
        BuildKit(Part);
    }

    private void BuildHeadgear(Action<string, string, Vector4, Vector3, Vector3, Quaternion?> part)
    {
        switch (Chinese, Modern)
        {
            case (false, false):
                // The wide steel pot of the 1960s, with its brim.
                part("Head", "headgear", Headgear, new(0f, 0.215f, 0.0f), new(0.25f, 0.1f, 0.27f), null);
                part("Head", "headgear", Headgear, new(0f, 0.17f, 0.0f), new(0.3f, 0.025f, 0.32f), null);
                break;
            case (false, true):
                part("Head", "headgear", Headgear, new(0f, 0.215f, 0.0f), new(0.23f, 0.11f, 0.25f), null);
                part("Head", "gear", Gear, new(0f, 0.21f, 0.13f), new(0.06f, 0.05f, 0.03f), null);
                break;
            case (true, false):
                // Soft cap with a short visor and the red star.
                part("Head", "headgear", Headgear, new(0f, 0.225f, 0.0f), new(0.2f, 0.07f, 0.22f), null);
                part("Head", "headgear", Headgear, new(0f, 0.195f, 0.13f), new(0.16f, 0.02f, 0.07f), null);
                // The star's front lies at z 0.117 and the cap's at 0.11, so it stands just proud
                // of the cloth instead of being buried in it.
                part("Head", "star", Rgb(0.8f, 0.1f, 0.08f), new(0f, 0.23f, 0.112f), new(0.035f, 0.035f, 0.01f), null);
                break;
            // Reached only by (true, true). The second, lower box runs from z -0.14 to 0.04,
            // covering the back of the head and leaving the face open.
            default:
                part("Head", "headgear", Headgear, new(0f, 0.21f, 0.0f), new(0.24f, 0.12f, 0.26f), null);
                part("Head", "headgear", Headgear, new(0f, 0.16f, -0.05f), new(0.25f, 0.06f, 0.18f), null);
                break;
        }

        if (Modern)
        {
            // Plate carrier over the chest.
            part("Chest", "gear", Gear, new(0f, 0.07f, 0f), new(0.36f, 0.26f, 0.27f), null);
            part("Chest", "gear", Gear, new(0f, 0.0f, 0.15f), new(0.26f, 0.1f, 0.04f), null);
        }
        else
        {
            // The belt is 0.02 wider and deeper than the hips box, leaving 0.01 showing on each
            // side.
            part("Hips", "gear", Gear, new(0f, 0.07f, 0.0f), new(0.36f, 0.05f, 0.23f), null);
        }
    }

    private void BuildKit(Action<string, string, Vector4, Vector3, Vector3, Quaternion?> part)
    {
        // Roles other than these two, unknown names included, get the pair of belt pouches.
        switch (Role)
        {
            case "rezava":
                // A marksman's camouflage cape over the shoulders and back.
                part("Chest", "cape", Rgb(0.3f, 0.38f, 0.16f), new(0f, 0.14f, -0.1f), new(0.44f, 0.16f, 0.1f), null);
                part("Chest", "cape", Rgb(0.3f, 0.38f, 0.16f), new(0f, 0.02f, -0.13f), new(0.4f, 0.2f, 0.05f), null);
                break;
            case "scout":
                part("Chest", "pack", Modern ? Rgb(0.35f, 0.32f, 0.24f) : Rgb(0.36f, 0.33f, 0.2f), new(0f, 0.02f, -0.19f), new(0.3f, 0.34f, 0.15f), null);
                break;
            default:
                part("Hips", "pouch", Gear, new(-0.1f, 0.05f, 0.12f), new(0.1f, 0.08f, 0.05f), null);
                part("Hips", "pouch", Gear, new(0.1f, 0.05f, 0.12f), new(0.1f, 0.08f, 0.05f), null);
                break;
        }
    }

    /// <summary>
    /// Gives -1 for a name not in the list, and the comparison is case-sensitive, so callers must
    /// use the skeleton's exact bone names.
    /// </summary>
    public static int Joint(string bone) => Array.FindIndex(Skeleton.Bones, b => b.Name == bone);
}
