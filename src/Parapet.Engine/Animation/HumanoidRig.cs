using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Animation;

/// <summary>The colours a humanoid skin paints its blocks with.</summary>
public readonly record struct RigPalette(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair)
{
    public static RigPalette Default => new(
        Color.FromBytes(236, 188, 150), Color.FromBytes(52, 120, 220), Color.FromBytes(40, 44, 60),
        Color.FromBytes(240, 240, 240), Color.FromBytes(60, 40, 30));

    public Color Of(RigPart part) => part switch
    {
        RigPart.Shirt => Shirt,
        RigPart.Trousers => Trousers,
        RigPart.Shoes => Shoes,
        RigPart.Hair => Hair,
        _ => Skin,
    };
}

/// <summary>
/// Builds the blocky humanoid that every skin is made of: a hierarchy of bone objects named as in
/// <see cref="HumanoidBones"/>, each pivoting at its joint, with boxes (a <see cref="MeshRenderer"/>
/// of the shared unit cube and a <see cref="RigBlock"/>) as its visible parts. A rig has one
/// material per palette part, shared by its blocks. The figure is 2 m tall, stands on its root's
/// origin and faces +Z; the hips are 1 m up. Bones keep identity rest rotations, so clips and
/// mirroring work in plain local axes.
/// </summary>
public sealed class HumanoidRig
{
    public const float Height = 2f;
    public const float HipHeight = 1f;

    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);
    private static readonly Lazy<Mesh> UnitBlock = new(() => Primitives.Box(Vector3.One, "Rig Block"));

    private readonly List<RigBlock> blocks = [];
    private readonly Material[] materials = new Material[Enum.GetValues<RigPart>().Length];

    private HumanoidRig(SceneObject root) => Root = root;

    /// <summary>The unit cube every block draws, scaled by its transform; shared, so never edit it.</summary>
    public static Mesh BlockMesh => UnitBlock.Value;

    public SceneObject Root { get; }

    public IReadOnlyList<RigBlock> Blocks => blocks;

    public Transform Hips => Bone(HumanoidBones.Hips);

    public Transform HeadTop => Bone(HumanoidBones.HeadTop);

    public Transform Bone(string name) => bones[name];

    public bool TryGetBone(string name, out Transform bone) => bones.TryGetValue(name, out bone!);

    /// <summary>Builds the rig's bones and blocks under <paramref name="root"/>.</summary>
    public static HumanoidRig Build(SceneObject root, RigPalette palette)
    {
        var rig = new HumanoidRig(root);
        foreach (RigPart part in Enum.GetValues<RigPart>())
        {
            rig.materials[(int)part] = new Material($"{root.Name} {part}") { Color = palette.Of(part) };
        }

        Transform hips = rig.AddBone(HumanoidBones.Hips, root.Transform, new Vector3(0f, HipHeight, 0f));
        rig.AddBlock(hips, RigPart.Trousers, new Vector3(0.36f, 0.2f, 0.22f), Vector3.Zero);

        Transform spine = rig.AddBone(HumanoidBones.Spine, hips, new Vector3(0f, 0.1f, 0f));
        rig.AddBlock(spine, RigPart.Shirt, new Vector3(0.42f, 0.56f, 0.24f), new Vector3(0f, 0.28f, 0f));

        Transform head = rig.AddBone(HumanoidBones.Head, spine, new Vector3(0f, 0.58f, 0f));
        rig.AddBlock(head, RigPart.Skin, new Vector3(0.26f, 0.28f, 0.26f), new Vector3(0f, 0.16f, 0f));
        rig.AddBlock(head, RigPart.Hair, new Vector3(0.28f, 0.06f, 0.28f), new Vector3(0f, 0.29f, -0.01f));
        rig.AddBone(HumanoidBones.HeadTop, head, new Vector3(0f, 0.32f, 0f));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bool left = side < 0f;
            Transform upperArm = rig.AddBone(left ? HumanoidBones.LeftUpperArm : HumanoidBones.RightUpperArm, spine,
                new Vector3(0.27f * side, 0.52f, 0f));
            rig.AddBlock(upperArm, RigPart.Shirt, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0f, -0.13f, 0f));
            Transform lowerArm = rig.AddBone(left ? HumanoidBones.LeftLowerArm : HumanoidBones.RightLowerArm, upperArm,
                new Vector3(0f, -0.28f, 0f));
            rig.AddBlock(lowerArm, RigPart.Skin, new Vector3(0.1f, 0.26f, 0.1f), new Vector3(0f, -0.13f, 0f));
            Transform hand = rig.AddBone(left ? HumanoidBones.LeftHand : HumanoidBones.RightHand, lowerArm,
                new Vector3(0f, -0.26f, 0f));
            rig.AddBlock(hand, RigPart.Skin, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.05f, 0f));

            Transform upperLeg = rig.AddBone(left ? HumanoidBones.LeftUpperLeg : HumanoidBones.RightUpperLeg, hips,
                new Vector3(0.1f * side, -0.08f, 0f));
            rig.AddBlock(upperLeg, RigPart.Trousers, new Vector3(0.15f, 0.44f, 0.15f), new Vector3(0f, -0.22f, 0f));
            Transform lowerLeg = rig.AddBone(left ? HumanoidBones.LeftLowerLeg : HumanoidBones.RightLowerLeg, upperLeg,
                new Vector3(0f, -0.44f, 0f));
            rig.AddBlock(lowerLeg, RigPart.Trousers, new Vector3(0.13f, 0.42f, 0.13f), new Vector3(0f, -0.21f, 0f));
            Transform foot = rig.AddBone(left ? HumanoidBones.LeftFoot : HumanoidBones.RightFoot, lowerLeg,
                new Vector3(0f, -0.42f, 0f));
            rig.AddBlock(foot, RigPart.Shoes, new Vector3(0.14f, 0.06f, 0.26f), new Vector3(0f, -0.03f, 0.05f));
        }

        return rig;
    }

    /// <summary>Finds the rig's bones under an already built model (a copy made from a template).</summary>
    public static HumanoidRig? Find(SceneObject root)
    {
        var rig = new HumanoidRig(root);
        foreach (string name in HumanoidBones.All)
        {
            Transform? bone = FindBelow(root.Transform, name);
            if (bone is null)
            {
                Log.Warning($"\"{root.Name}\" has no humanoid bone \"{name}\".");
                return null;
            }

            rig.bones[name] = bone;
        }

        root.GetComponentsInChildren(rig.blocks, includeInactive: true);
        foreach (RigBlock block in rig.blocks)
        {
            if (block.GetComponent<MeshRenderer>()?.Material is { } material)
            {
                rig.materials[(int)block.Part] ??= material;
            }
        }

        return rig;
    }

    /// <summary>The material the blocks of a part share, or null when the rig has no such block.</summary>
    public Material? MaterialOf(RigPart part) => materials[(int)part];

    /// <summary>Repaints the rig's materials from a palette (skins that differ only in colour).</summary>
    public void Paint(RigPalette palette)
    {
        foreach (RigPart part in Enum.GetValues<RigPart>())
        {
            if (materials[(int)part] is { } material)
            {
                material.Color = palette.Of(part);
            }
        }
    }

    private static Transform? FindBelow(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            Transform? found = FindBelow(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private Transform AddBone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = new SceneObject(Root.World, name, parent);
        bone.Transform.LocalPosition = localPosition;
        bones[name] = bone.Transform;
        return bone.Transform;
    }

    private void AddBlock(Transform bone, RigPart part, Vector3 size, Vector3 centre)
    {
        var o = new SceneObject(Root.World, bone.SceneObject.Name + " Block", bone);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = BlockMesh;
        renderer.Material = materials[(int)part];
        RigBlock block = o.AddComponent<RigBlock>();
        block.Part = part;
        blocks.Add(block);
    }
}
