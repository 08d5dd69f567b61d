/*
 * Turns a weapon id and a sight name into a box-built model and the points that go with it. For
 * picks the kind and the wood flag from the id, and everything else follows from those strings:
 * BarrelEnd sets Muzzle, and Sight sets ScopePoint and HasOptic. Build then adds the parts to the
 * caller's mesh, placing them from the same values. The record holds no other state, but the
 * points and the boxes repeat some numbers, so a part moved in Build may need its point moved too.
 */
using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>
/// The shape of one weapon in its own frame: the grip (where the right hand holds) at the origin, the barrel along
/// +z, up +y. Dimensions by kind, colours by era; the points the game uses sit where the parts are.
/// </summary>
internal sealed record WeaponDesign(string Id, string Kind, bool Wood, string Sight)
{
    private static readonly Vector4 Metal = Look.Rgb(0.15f, 0.15f, 0.16f);
    private static readonly Vector4 Polymer = Look.Rgb(0.09f, 0.09f, 0.09f);
    private static readonly Vector4 WoodColour = Look.Rgb(0.45f, 0.27f, 0.13f);
    private static readonly Vector4 Glass = Look.Rgb(0.2f, 0.35f, 0.45f);

    /// <summary>The left wrist's place on the hand guard (the left hand's target).</summary>
    public static readonly Vector3 LeftHand = new(-0.02f, 0.05f, 0.26f);

    /// <summary>
    /// Ids match exactly, case included; an unknown one becomes a plain polymer rifle instead of
    /// failing. The sight is passed through unchecked.
    /// </summary>
    public static WeaponDesign For(string id, string sight) => id switch
    {
        "m14" => new(id, "rifle", true, sight),
        "m21" => new(id, "marksman", true, sight),
        "m3a1" => new(id, "smg", false, sight),
        "type56" => new(id, "rifle_curved", true, sight),
        "type53" => new(id, "marksman", true, sight),
        "type50" => new(id, "smg_drum", true, sight),
        "m4a1" => new(id, "carbine", false, sight),
        "m110" => new(id, "marksman", false, sight),
        "mp7" => new(id, "pdw", false, sight),
        "qbz95" => new(id, "bullpup", false, sight),
        "qbu88" => new(id, "bullpup_marksman", false, sight),
        "qcw05" => new(id, "bullpup_smg", false, sight),
        _ => new(id, "rifle", false, sight),
    };

    /// <summary>
    /// Must stay beyond the receiverEnd that Build picks for the kind, as the barrel box's length
    /// is the difference: a pdw falls to the default and gets 0.3 - 0.18 = 0.12.
    /// </summary>
    public float BarrelEnd => Kind switch
    {
        "marksman" => 0.78f,
        "rifle" or "rifle_curved" => 0.62f,
        "carbine" => 0.5f,
        "bullpup" => 0.45f,
        "bullpup_marksman" => 0.58f,
        "smg" or "smg_drum" => 0.38f,
        _ => 0.3f,
    };

    /// <summary>
    /// The height 0.07 is that of the barrel box's centre in Build.
    /// </summary>
    public Vector3 Muzzle => new(0f, 0.07f, BarrelEnd);

    public Vector3 ScopePoint => new(0f, Sight == "scope_ironsight" ? 0.12f : 0.16f, 0.06f);

    /// <summary>
    /// Any name but scope_ironsight counts as an optic, so a new sight also needs its own case in
    /// Build, whose default draws the iron post.
    /// </summary>
    public bool HasOptic => Sight != "scope_ironsight";

    public void Build(MeshBuilder mesh)
    {
        var furniture = Wood ? WoodColour : Polymer;
        // The two flags can overlap: bullpup_smg sets both, taking the bullpup's receiver and the
        // short gun's taller magazine.
        bool bullpup = Kind.StartsWith("bullpup", StringComparison.Ordinal);
        bool shortGun = Kind is "smg" or "smg_drum" or "pdw" or "bullpup_smg";
        void P(string material, Vector4 c, Vector3 center, Vector3 size, Quaternion? r = null) => mesh.Box(material, c, 0, center, size, r);

        // Grip under the hand, receiver above it.
        P("furniture", furniture, new(0f, -0.04f, 0.0f), new(0.035f, 0.1f, 0.05f), Q.X(-15f));
        // A bullpup's receiver runs back behind the grip, from -0.38 to 0.12, and so takes the
        // place of a stock. A rifle's runs from -0.04 to 0.26, giving a box 0.3 long centred at
        // 0.11.
        float receiverStart = bullpup ? -0.38f : -0.04f;
        float receiverEnd = bullpup ? 0.12f : (shortGun ? 0.18f : 0.26f);
        P("metal", Metal, new(0f, 0.05f, (receiverStart + receiverEnd) / 2f), new(0.05f, 0.08f, receiverEnd - receiverStart));
        // Barrel to the muzzle.
        P("metal", Metal, new(0f, 0.07f, (receiverEnd + BarrelEnd) / 2f), new(0.022f, 0.022f, BarrelEnd - receiverEnd));
        // Hand guard where the left hand holds.
        if (!Kind.StartsWith("smg", StringComparison.Ordinal))
            P("furniture", furniture, new(0f, 0.045f, receiverEnd + 0.14f), new(0.055f, 0.06f, 0.24f));
        // Stock.
        if (!bullpup && Kind != "pdw")
        {
            float stockLength = shortGun ? 0.22f : 0.3f;
            // Only the plain smg gets the thin metal stock; smg_drum keeps the full one in
            // furniture colour.
            P(Kind == "smg" ? "metal" : "furniture", Kind == "smg" ? Metal : furniture,
                new(0f, 0.02f, receiverStart - stockLength / 2f), new(0.045f, Kind == "smg" ? 0.02f : 0.1f, stockLength), Q.X(6f));
        }

        // Magazine.
        switch (Kind)
        {
            case "smg_drum":
                P("metal", Metal, new(0f, -0.06f, 0.1f), new(0.08f, 0.12f, 0.12f));
                break;
            case "rifle_curved":
                P("metal", Metal, new(0f, -0.05f, 0.12f), new(0.035f, 0.16f, 0.06f), Q.X(-18f));
                break;
            default:
            {
                // Behind the grip on a bullpup, ahead of it otherwise.
                float z = bullpup ? -0.18f : 0.1f;
                P("metal", Metal, new(0f, -0.04f, z), new(0.035f, shortGun ? 0.18f : 0.13f, 0.06f));
                break;
            }
        }

        // Sight or optic.
        switch (Sight)
        {
            case "scope_mildot":
                P("metal", Metal, new(0f, 0.14f, 0.08f), new(0.045f, 0.045f, 0.3f));
                // The tube ends at 0.08 + 0.15 = 0.23, where this 0.01 thick pane begins.
                P("glass", Glass, new(0f, 0.14f, 0.235f), new(0.04f, 0.04f, 0.01f));
                break;
            case "scope_reddot":
                P("metal", Metal, new(0f, 0.12f, 0.06f), new(0.04f, 0.04f, 0.07f));
                P("glass", Glass, new(0f, 0.125f, 0.096f), new(0.03f, 0.025f, 0.005f));
                break;
            default:
                // The post's top, 0.1 + 0.015 = 0.115, stays just under the iron sight's
                // ScopePoint at 0.12.
                P("metal", Metal, new(0f, 0.1f, receiverEnd - 0.02f), new(0.01f, 0.03f, 0.01f));
                break;
        }

        if (bullpup)
            P("metal", Metal, new(0f, 0.12f, -0.08f), new(0.02f, 0.03f, 0.26f));
    }
}
