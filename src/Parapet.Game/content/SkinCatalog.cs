/*
 * Holds a fixed table of character looks and turns it into the skin objects the shop lists. The
 * first read of the list builds one skin per table row, in row order, and keeps the array for
 * later reads. Each row after the first hands the player factory a callback that reshapes a rig
 * and hangs box-shaped accessories on its head and spine bones. The first row takes the factory's
 * default skin instead and gets no such callback. Rows are plain data, so a new look made of
 * existing accessories needs only a new row.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

/// <summary>What sits on a skin besides its colours.</summary>
[Flags]
public enum Accessory
{
    /// <summary>
    /// Each accessory is its own bit, so a look can combine them: Cap | Backpack is 1 + 16 = 17. A
    /// new one needs the next unused power of two. Don't test for None with HasFlag, which is true
    /// for every value when the flag is zero.
    /// </summary>
    None = 0,
    Cap = 1,
    Beanie = 2,
    TopHat = 4,
    Headphones = 8,
    Backpack = 16,
    Scarf = 32,
    Goggles = 64,
    Crown = 128,
    Mohawk = 256,
    Ears = 512,
    Cape = 1024,
    Mask = 2048,
}

/// <summary>A skin's look: colours, proportions (bulk of the body, size of the head, overall height) and accessories.</summary>
public sealed record SkinLook(string Name, RigPalette Palette, float Bulk, float HeadSize, float Scale, Accessory Accessories, Color Trim);

/// <summary>
/// The shop's skins, in shop order (the index is the skin's identity in the save record). Each is
/// the humanoid rig with its own colours, proportions and accessories; skin 0 is the one every
/// player starts with.
/// </summary>
public static class SkinCatalog
{
    public const int IconSize = 256;

    static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// These tones must stay above the table: static fields are initialised in textual order, so a
    /// row reading a tone declared below it would get the default colour.
    /// </summary>
    static readonly Color SkinLight = C(236, 188, 150);
    static readonly Color SkinTan = C(198, 140, 98);
    static readonly Color SkinDark = C(120, 78, 52);

    /// <summary>
    /// Add new looks at the end, since inserting or reordering rows would make saved indices point
    /// at other skins. The three numbers after the palette are bulk, head size and overall scale,
    /// with 1 leaving the proportion as it is.
    /// </summary>
    public static readonly IReadOnlyList<SkinLook> Looks =
    [
        new("Runner", RigPalette.Default, 1f, 1f, 1f, Accessory.None, C(240, 240, 240)),
        new("Courier", new RigPalette(SkinTan, C(230, 70, 50), C(30, 34, 44), C(250, 250, 250), C(30, 20, 15)), 1f, 1f, 1f, Accessory.Cap | Accessory.Backpack, C(250, 200, 40)),
        new("Skater", new RigPalette(SkinLight, C(60, 180, 120), C(70, 90, 150), C(240, 80, 60), C(200, 120, 40)), 0.95f, 1.05f, 0.97f, Accessory.Beanie, C(250, 230, 90)),
        new("Gentleman", new RigPalette(SkinLight, C(40, 40, 48), C(36, 36, 42), C(20, 20, 20), C(90, 60, 40)), 1f, 0.95f, 1.04f, Accessory.TopHat | Accessory.Scarf, C(190, 30, 40)),
        new("DJ", new RigPalette(SkinDark, C(240, 200, 40), C(40, 40, 50), C(250, 250, 250), C(20, 20, 20)), 1.05f, 1f, 1f, Accessory.Headphones, C(40, 220, 230)),
        new("Pilot", new RigPalette(SkinTan, C(120, 90, 60), C(80, 70, 50), C(60, 40, 30), C(60, 40, 30)), 1.05f, 1f, 1.02f, Accessory.Goggles | Accessory.Scarf, C(240, 240, 230)),
        new("Royal", new RigPalette(SkinLight, C(120, 40, 160), C(240, 240, 245), C(250, 210, 60), C(250, 220, 120)), 1f, 1.05f, 1f, Accessory.Crown | Accessory.Cape, C(250, 200, 40)),
        new("Punk", new RigPalette(SkinLight, C(30, 30, 30), C(140, 20, 30), C(30, 30, 30), C(250, 40, 160)), 0.9f, 1f, 1f, Accessory.Mohawk, C(200, 200, 210)),
        new("Cat", new RigPalette(C(250, 240, 230), C(250, 150, 190), C(250, 250, 250), C(250, 150, 190), C(250, 170, 60)), 0.9f, 1.2f, 0.9f, Accessory.Ears, C(250, 170, 60)),
        new("Ninja", new RigPalette(SkinTan, C(25, 25, 35), C(25, 25, 35), C(25, 25, 35), C(25, 25, 35)), 0.95f, 1f, 1f, Accessory.Mask, C(200, 30, 30)),
        new("Hero", new RigPalette(SkinLight, C(40, 90, 220), C(40, 90, 220), C(220, 30, 40), C(40, 30, 20)), 1.2f, 0.95f, 1.05f, Accessory.Cape | Accessory.Mask, C(220, 30, 40)),
        new("Giant", new RigPalette(SkinDark, C(90, 140, 60), C(110, 80, 50), C(70, 50, 30), C(20, 20, 20)), 1.3f, 0.85f, 1.12f, Accessory.Beanie | Accessory.Backpack, C(230, 120, 40)),
        new("Golden", new RigPalette(C(250, 215, 90), C(250, 200, 50), C(230, 170, 30), C(250, 230, 120), C(250, 240, 170)), 1f, 1f, 1f, Accessory.Crown, C(255, 250, 220)),
    ];

    /// <summary>
    /// Null until the first read; afterwards every reader shares this one array and its icon
    /// textures.
    /// </summary>
    static Skin[]? skins;

    /// <summary>The shop's skins; their icon textures are blank until the renderer draws the models into them.</summary>
    public static Skin[] Skins => skins ??= Build();

    static Skin[] Build()
    {
        var result = new Skin[Looks.Count];
        for (int i = 0; i < Looks.Count; i++)
        {
            // Declared inside the loop so that each callback below captures its own row, whenever
            // the factory runs it.
            var look = Looks[i];
            var texture = new Texture(IconSize, IconSize, look.Name + " Icon");
            // For row 0 only the name is used here, so changing its palette, proportions or
            // accessories has no effect on the skin built.
            result[i] = new Skin
            {
                name = look.Name,
                icon = new Sprite(texture, look.Name),
                character = i == 0 ? PlayerFactory.DefaultSkin : PlayerFactory.SkinTemplate(look.Name + " Skin", look.Palette, rig => Dress(rig, look)),
            };
        }
        return result;
    }

    /// <summary>Shapes the rig to the look and adds its accessories.</summary>
    public static void Dress(HumanoidRig rig, SkinLook look)
    {
        // Bulk multiplies the width and depth the block already has, so dressing the same rig
        // twice would compound it: 1.2 would become 1.44. Only the blocks are widened, not the
        // bones, so a backpack or cape keeps its size on a bulky body.
        foreach (var block in rig.Blocks)
        {
            var scale = block.Transform.LocalScale;
            if (block.Part is RigPart.Shirt or RigPart.Trousers)
            {
                block.Transform.LocalScale = new Vector3(scale.X * look.Bulk, scale.Y, scale.Z * look.Bulk);
            }
        }
        // Head and root scales are set outright, replacing what was there. Scaling the head bone
        // carries the headwear along: with head size 1.2, an ear 0.09 to the side sits at 0.108
        // before the overall scale.
        rig.Bone(HumanoidBones.Head).LocalScale = new Vector3(look.HeadSize);
        rig.Root.Transform.LocalScale = new Vector3(look.Scale);

        // One trim material is made per dressed rig and shared by its accessories, so recolouring
        // it changes them all.
        var trim = new Material($"{rig.Root.Name} Trim") { Color = look.Trim };
        // May be null, hence the fallback to the trim colour wherever hair is used below.
        var hair = rig.MaterialOf(RigPart.Hair);
        var head = rig.Bone(HumanoidBones.Head);
        var spine = rig.Bone(HumanoidBones.Spine);
        var a = look.Accessories;
        if (a.HasFlag(Accessory.Cap))
        {
            Block(head, "Cap", new Vector3(0.3f, 0.08f, 0.3f), new Vector3(0f, 0.32f, 0f), trim);
            Block(head, "Cap Brim", new Vector3(0.28f, 0.03f, 0.16f), new Vector3(0f, 0.29f, 0.2f), trim);
        }
        if (a.HasFlag(Accessory.Beanie))
        {
            Block(head, "Beanie", new Vector3(0.3f, 0.14f, 0.3f), new Vector3(0f, 0.33f, 0f), trim);
            Block(head, "Beanie Bobble", new Vector3(0.08f, 0.08f, 0.08f), new Vector3(0f, 0.43f, 0f), hair ?? trim);
        }
        if (a.HasFlag(Accessory.TopHat))
        {
            Block(head, "Hat Brim", new Vector3(0.42f, 0.03f, 0.42f), new Vector3(0f, 0.31f, 0f), hair ?? trim);
            Block(head, "Hat", new Vector3(0.26f, 0.3f, 0.26f), new Vector3(0f, 0.47f, 0f), hair ?? trim);
            // Slightly wider than the hat (0.27 against 0.26), so the band stands out 0.005 on
            // each side instead of being buried in it.
            Block(head, "Hat Band", new Vector3(0.27f, 0.05f, 0.27f), new Vector3(0f, 0.35f, 0f), trim);
        }
        if (a.HasFlag(Accessory.Headphones))
        {
            Block(head, "Headband", new Vector3(0.34f, 0.04f, 0.06f), new Vector3(0f, 0.33f, 0f), trim);
            Block(head, "Left Cup", new Vector3(0.06f, 0.13f, 0.13f), new Vector3(-0.16f, 0.17f, 0f), trim);
            Block(head, "Right Cup", new Vector3(0.06f, 0.13f, 0.13f), new Vector3(0.16f, 0.17f, 0f), trim);
        }
        if (a.HasFlag(Accessory.Goggles))
        {
            Block(head, "Goggles", new Vector3(0.28f, 0.07f, 0.04f), new Vector3(0f, 0.22f, 0.14f), trim);
        }
        if (a.HasFlag(Accessory.Mask))
        {
            // Set 0.005 further back than the goggles, so their front faces would not coincide if
            // a look had both.
            Block(head, "Mask", new Vector3(0.28f, 0.06f, 0.04f), new Vector3(0f, 0.19f, 0.135f), trim);
        }
        if (a.HasFlag(Accessory.Crown))
        {
            Block(head, "Crown", new Vector3(0.26f, 0.08f, 0.26f), new Vector3(0f, 0.36f, 0f), trim);
            // Gives points at x = -0.1, 0 and 0.1 along the front, named 0 to 2. Their bottoms at
            // 0.395 sink just below the crown's top at 0.40, leaving no gap.
            for (int i = -1; i <= 1; i++)
            {
                Block(head, $"Crown Point {i + 1}", new Vector3(0.05f, 0.07f, 0.05f), new Vector3(i * 0.1f, 0.43f, 0.1f), trim);
            }
        }
        if (a.HasFlag(Accessory.Mohawk))
        {
            Block(head, "Mohawk", new Vector3(0.06f, 0.14f, 0.3f), new Vector3(0f, 0.36f, -0.01f), hair ?? trim);
        }
        if (a.HasFlag(Accessory.Ears))
        {
            Block(head, "Left Ear", new Vector3(0.07f, 0.1f, 0.04f), new Vector3(-0.09f, 0.35f, 0f), hair ?? trim);
            Block(head, "Right Ear", new Vector3(0.07f, 0.1f, 0.04f), new Vector3(0.09f, 0.35f, 0f), hair ?? trim);
        }
        if (a.HasFlag(Accessory.Backpack))
        {
            Block(spine, "Backpack", new Vector3(0.34f, 0.4f, 0.16f), new Vector3(0f, 0.3f, -0.2f), trim);
        }
        if (a.HasFlag(Accessory.Scarf))
        {
            Block(spine, "Scarf", new Vector3(0.3f, 0.07f, 0.28f), new Vector3(0f, 0.56f, 0f), trim);
            Block(spine, "Scarf End", new Vector3(0.07f, 0.22f, 0.04f), new Vector3(0.08f, 0.44f, -0.15f), trim);
        }
        if (a.HasFlag(Accessory.Cape))
        {
            // Passes through the space the backpack fills (z from -0.28 to -0.12), so a look with
            // both would show them intersecting.
            Block(spine, "Cape", new Vector3(0.44f, 0.72f, 0.03f), new Vector3(0f, 0.2f, -0.15f), trim);
        }
    }

    /// <summary>
    /// Size and centre are in the bone's own space, so the piece follows the bone's movement and
    /// scale. The mesh is shared by all pieces and the size is applied only as local scale.
    /// </summary>
    static void Block(Transform bone, string name, Vector3 size, Vector3 centre, Material material)
    {
        var o = new SceneObject(bone.SceneObject.World, name, bone);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = HumanoidRig.BlockMesh;
        renderer.Material = material;
    }
}
