/*
 * Verifies what PlayerController prepares in its first frames: the camera pivot, the skin, the
 * animators and its subscription to run notifications. Camera set-up and skin set-up are separate,
 * because a model may arrive later while the runner already moves. Most tests use the fixture's
 * complete runner and run at least one frame before looking; the late-model test assembles a bare
 * one. The view stays locked by disableRotation until the start notification arrives.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Player;

public class PlayerSetUpTests
{
    [Fact]
    public void Set_up_hangs_the_camera_rig_on_a_top_level_pivot_one_unit_above_the_body()
    {
        using var f = new RunnerFixture(start: new Vector3(2f, 0f, 5f));
        f.Run();

        var pivot = f.Player.cameraTPS!;
        Assert.Equal(PlayerController.ThirdPersonPivotName, pivot.Name);
        // Without a parent the pivot does not inherit the body's turns or tilt; it has to be moved
        // by code.
        Assert.Null(pivot.Transform.Parent);
        Assert.Same(pivot.Transform, f.Player.headBobbing!.Transform.Parent);
        Assert.Equal(PlayerFactory.CameraOrbitOffset, f.Player.cameraController!.Transform.LocalPosition);
        Assert.Same(f.Player, PlayerController.Instance);
        Assert.Equal(Space.Forward, f.Player.forwardView);
        Assert.Same(f.Player.GetComponent<CharacterMover>(), f.Player.controller);
    }

    [Fact]
    public void Set_up_puts_the_skin_on_the_player_layer_hides_its_head_shadow_and_adds_the_head_material()
    {
        using var f = new RunnerFixture();
        f.Run();

        var skin = f.Animator.SceneObject.GetComponent<SkinAttributes>()!;
        Assert.True(f.Player.SkinPrepared);
        Assert.False(skin.headShadowCaster!.ActiveSelf);
        var renderers = f.Animator.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(Layers.Player, r.SceneObject.Layer));
        // The head material is added as a second entry, so the model's first material keeps its
        // index.
        Assert.Equal(2, skin.renderer!.Materials.Count);
        Assert.Same(skin.headMaterial, skin.renderer.Materials[1]);
        Assert.NotNull(skin.headTop);
    }

    [Fact]
    public void Skin_set_up_waits_for_a_model_while_the_runner_already_moves()
    {
        using var world = new World { RethrowHookExceptions = true };
        new SceneObject("Settings").AddComponent<GameSettings>();
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 10f, 0f);
        player.AddComponent<CharacterMover>();
        var animation = player.AddComponent<PlayerAnimationController>();
        // Assembled without PlayerFactory so that the animation controller has no animator yet,
        // which is the state the skin set-up must wait through.
        var controller = player.AddComponent<PlayerController>();
        controller.animationController = animation;

        world.RunFrames(30);
        Assert.False(controller.SkinPrepared);
        Assert.True(player.Transform.Position.Y < 10f, "gravity acts before the skin arrives");

        var model = world.Instantiate(PlayerFactory.DefaultSkin, player.Transform.Position, Quaternion.Identity, player.Transform);
        // The model is parented and its animator handed over by hand; two frames are then enough
        // for the waiting set-up to finish.
        animation.animator = model.GetComponent<Animator>();
        world.RunFrames(2);

        Assert.True(controller.SkinPrepared);
        player.Destroy();
        world.Step(0f);
    }

    [Fact]
    public void The_start_of_a_run_starts_both_animators_and_frees_the_view()
    {
        using var f = new RunnerFixture();
        f.Run(30);
        // Thirty frames alone do not unlock the view, so the change below must come from the start
        // notification.
        Assert.True(f.Player.disableRotation);

        f.StartRun();
        f.Run();

        Assert.False(f.Player.disableRotation);
        Assert.Equal("Run", f.Animator.CurrentClipName());
        Assert.Equal("Bob", f.Player.headBobbing!.CurrentStateName());
    }

    [Fact]
    public void A_destroyed_runner_no_longer_hears_the_run_notifications()
    {
        using var f = new RunnerFixture();
        f.Run();
        var player = f.Player;
        // The frame after Destroy lets the removal take effect before the notification is sent.
        player.SceneObject.Destroy();
        f.Run();

        GameEvents.CallStart();

        // The start handler clears this flag on a live runner, so finding it still set shows that
        // the handler was not called.
        Assert.True(player.disableRotation);
        Assert.Null(PlayerController.Instance);
    }
}
