using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;

/// <summary>
/// Builds the runner: the player object with its character mover, controller and animation
/// facade; the feet point for the ground test; the head-bob camera rig with the camera holder and
/// the camera; and the skin model on the humanoid rig.
/// </summary>
public static class PlayerFactory
{
    /// <summary>
    /// Where the camera sits under its holder: five units behind and high enough (about 4.4 above
    /// the feet) to look down on the roofs, so the coins and the gaps ahead spread out above the
    /// runner's head instead of stacking behind it.
    /// </summary>
    public static readonly Vector3 CameraOrbitOffset = new(0f, 2.2f, -5f);

    public const string PlayerName = "Player";
    public const string GroundCheckName = "Ground Check";
    public const string HeadBobbingName = "Head Bobbing";
    public const string CameraName = "Main Camera";
    public const string HeadShadowName = "Head Shadow";

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.9f;
    public const float StepOffset = 0.3f;
    public const float SlopeLimitDegrees = 50f;
    public static readonly Vector3 GroundCheckPosition = new(0f, 0.05f, 0f);

    /// <summary>Where the head-bob rig starts; the orbit pivot then keeps it one unit above the feet.</summary>
    public static readonly Vector3 HeadBobbingPosition = new(0f, 1f, 0f);

    public const float CameraFieldOfView = 100f;

    /// <summary>
    /// The picture's centre sits this share of half the screen below the view axis, so the horizon
    /// rides high in the portrait window and the roofs ahead, not the sky, fill it.
    /// </summary>
    public const float CameraLensShift = 0.3f;

    static Template? defaultSkin;

    /// <summary>The skin a runner wears when no other is chosen.</summary>
    public static Template DefaultSkin => defaultSkin ??= SkinTemplate("Default Skin", RigPalette.Default);

    /// <summary>Builds a runner at a level's start and returns its controller.</summary>
    public static PlayerController Build(World world, Vector3 position, Quaternion rotation, InputBase input, Template? skin = null)
    {
        var player = new SceneObject(world, PlayerName);
        PlayerController controller;
        using (world.Construct())
        {
            player.Layer = Layers.Player;
            player.Transform.SetPositionAndRotation(position, rotation);

            var mover = player.AddComponent<CharacterMover>();
            mover.Radius = CapsuleRadius;
            mover.Height = CapsuleHeight;
            mover.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
            mover.StepOffset = StepOffset;
            mover.SlopeLimit = SlopeLimitDegrees;

            var groundCheck = new SceneObject(world, GroundCheckName, player.Transform);
            groundCheck.Transform.LocalPosition = GroundCheckPosition;

            var rig = new SceneObject(world, HeadBobbingName, player.Transform);
            rig.Transform.LocalPosition = HeadBobbingPosition;
            var holder = new SceneObject(world, RunnerGraphs.CameraHolderName, rig.Transform);
            holder.Transform.LocalPosition = new Vector3(0f, RunnerGraphs.HolderHeight, 0f);
            var cameraObject = new SceneObject(world, CameraName, holder.Transform);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = CameraFieldOfView;
            camera.VerticalLensShift = CameraLensShift;
            var cameraController = cameraObject.AddComponent<CameraController>();
            cameraController.cam = camera;
            var collision = cameraObject.AddComponent<CameraCollision>();
            collision.runner = player.Transform;
            var headBobbing = rig.AddComponent<Animator>();
            headBobbing.Graph = RunnerGraphs.HeadBob;

            var animation = player.AddComponent<PlayerAnimationController>();
            controller = player.AddComponent<PlayerController>();
            controller.input = input;
            controller.cameraController = cameraController;
            controller.animationController = animation;
            controller.headBobbing = headBobbing;
            controller.cameraHolder = holder.Transform;
            controller.groundCheck = groundCheck.Transform;
            controller.camOrbitDistance = CameraOrbitOffset;

            var model = world.Instantiate(skin ?? DefaultSkin, position, rotation, player.Transform);
            animation.animator = model.GetComponent<Animator>();
            collision.head = model.GetComponent<SkinAttributes>()?.headTop?.Parent;
        }
        // Two puffs cover a landing and a quick second one.
        LandingPuff.Prepare(world, 2);
        return controller;
    }

    /// <summary>
    /// A character model on the humanoid rig: its animator runs the runner's graph, its
    /// <see cref="SkinAttributes"/> point at the head's parts, and its clip events reach
    /// <see cref="AnimatorEvents"/>.
    /// </summary>
    public static Template SkinTemplate(string name, RigPalette palette) => SkinTemplate(name, palette, dress: null);

    /// <summary>The same with <paramref name="dress"/> shaping the rig and adding its accessories before the model is finished.</summary>
    public static Template SkinTemplate(string name, RigPalette palette, Action<HumanoidRig>? dress) =>
        new(name, root => BuildSkin(root, palette, dress));

    static void BuildSkin(SceneObject root, RigPalette palette, Action<HumanoidRig>? dress)
    {
        var rig = HumanoidRig.Build(root, palette);
        dress?.Invoke(rig);
        var head = rig.Bone(HumanoidBones.Head);
        MeshRenderer? headRenderer = null;
        foreach (var block in rig.Blocks)
        {
            if (block.Part == RigPart.Skin && block.Transform.Parent == head)
            {
                headRenderer = block.GetComponent<MeshRenderer>();
                break;
            }
        }

        // A shadow-only stand-in of the head; the runner hides it so its own head does not shade the view.
        var shadow = new SceneObject(root.World, HeadShadowName, head);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        shadow.Transform.LocalScale = new Vector3(0.26f, 0.28f, 0.26f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.Mesh = headRenderer?.Mesh ?? Primitives.Box(Vector3.One);
        shadowRenderer.Material = rig.MaterialOf(RigPart.Skin);
        shadowRenderer.ShadowCasting = ShadowCasting.ShadowsOnly;

        var animator = root.AddComponent<Animator>();
        animator.Graph = RunnerGraphs.Runner;
        var attributes = root.AddComponent<SkinAttributes>();
        attributes.headShadowCaster = shadow;
        attributes.headMaterial = new Material($"{root.Name} Head") { Color = palette.Skin };
        attributes.renderer = headRenderer;
        attributes.headTop = rig.HeadTop;
        root.AddComponent<AnimatorEvents>();
    }
}
