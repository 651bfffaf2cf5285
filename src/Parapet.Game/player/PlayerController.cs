using System.Collections;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;

/// <summary>
/// The runner. Runs forward along its view by itself, turns the view with the drag input, falls
/// under gravity and reacts to what its character mover touches. This file holds its data, its
/// tuning and its set-up; movement, view, contacts, death and revive, the start and result
/// handlers and the sound hook live in the partial files next to it.
/// </summary>
public sealed partial class PlayerController : Component, ICreated, IEnabled, IFrameUpdate, IPhysicsStep, IDestroyed
{
    // --- Tuning that is not per level (the per-level values come from GameSettings) ---

    /// <summary>While paused the runner drifts, falls and animates at this fraction of normal.</summary>
    public const float PausedMotionFactor = 0.1f;

    public const float GroundCheckRadius = 0.2f;
    public const float GroundRayLift = 0.1f;
    public const float GroundRayReach = 0.3f;

    /// <summary>A grounded runner rising this slowly (or not at all) is pressed onto the ground.</summary>
    public const float GroundedRiseLimit = 1f;
    public const float GroundedPressSpeed = -1f;

    public const float ExtraSpeedHoldSeconds = 3f;

    /// <summary>How hard a too-fast runner is pulled back, per unit of speed over base speed.</summary>
    public const float SpeedCapPull = 2f;

    /// <summary>Velocity is turned towards the real motion once the turn reads more than this many degrees.</summary>
    public const float DirectionCorrectionMinDegrees = 1f;
    public const float DirectionCorrectionShare = 0.25f;

    /// <summary>A contact while moving forward slower than this wipes the extra speed.</summary>
    public const float ExtraSpeedKeepForwardSpeed = 8f;
    public const float SafeContactMaxHeightDifference = 0.2f;
    public const float SafeContactMaxVerticalSpeed = 1.5f;
    public static readonly Vector3 SafePositionLift = new(0f, 0.5f, 0f);
    public const float SafePositionBackOff = 3f;

    public const float LandingMinFallSpeed = -5f;
    public const float LandingCooldownSeconds = 0.5f;
    public const float LandingVolumeDivisor = -20f;
    public const float RollFallSpeed = -30f;
    public const float LandingDipDivisor = 20f;
    public const float LandingDipDeepest = -1.5f;
    public const float LandingDipSeconds = 0.125f;

    /// <summary>A shove carries the runner's velocity only when the move is not steeply downwards.</summary>
    public const float ShoveMinMoveDirectionY = -0.3f;

    public const float DeathTiltDegrees = 80f;
    public const float DeathTiltSeconds = 1f;

    public const float ReviveStartTimeScale = 0.1f;
    public const float ReviveRampSeconds = 2f;
    public const float FixedStepPerTimeScale = 0.02f;
    public static readonly Vector3 ReviveViewDirection = new(0f, -1f / 3f, 1f);

    /// <summary>The wind sound is fed the vertical speed divided by this.</summary>
    public const float WindSpeedDivisor = 5f;

    /// <summary>Animators play at this speed behind the result screens.</summary>
    public const float ResultAnimatorSpeed = 0.1f;

    public const string RunClipName = "Run";
    public const string ThirdPersonPivotName = "Third Person Camera";

    // --- Authored references (the builder fills them) ---

    public InputBase? input;
    public CameraController? cameraController;
    public PlayerAnimationController? animationController;

    /// <summary>The head-bob animator; its object is the camera rig, moved under the orbit pivot at set-up.</summary>
    public Animator? headBobbing;

    /// <summary>The object the landing dip and the slides move up and down.</summary>
    public Transform? cameraHolder;

    /// <summary>The point at the runner's feet used for the ground test.</summary>
    public Transform? groundCheck;

    /// <summary>Extra rotation added to the view, degrees; slides change its pitch.</summary>
    public Vector3 cameraEulerOffset = Vector3.Zero;

    /// <summary>Local position of the camera under its parent, applied once at set-up.</summary>
    public Vector3 camOrbitDistance = new(0f, 0f, -5f);

    // --- Run-time state other classes change (interactables, the shop, tests) ---

    public float extraSpeed;

    /// <summary>The runner's velocity in units per second; interactables change it by reference.</summary>
    public Vector3 velocity;

    public Vector3 cameraForward;
    public bool isDead;
    public bool isGrounded;
    public CharacterMover? controller;

    // --- Run-time state only the runner writes ---

    readonly Vector3 camOrbitPivotOffset = new(0f, 1f, 0f);
    readonly List<InteractableController> interactables = [];
    readonly Action onStartGame;
    readonly Action<bool> onResults;
    Vector3 lastPosition;
    bool isWallRunning;
    bool setUpStarted;

    public float lastLandTime { get; private set; }

    public float lastExtraSpeedPushTime { get; private set; }

    public Vector3 forwardView { get; private set; }

    public Vector3 inputVector { get; private set; }

    public Vector3 lastSafeBuildingPosition { get; private set; }

    public bool disableRotation { get; private set; } = true;

    /// <summary>The moves entered in this run and what lost it.</summary>
    public RunTally tally { get; } = new();

    /// <summary>The orbit pivot that carries the camera rig.</summary>
    public SceneObject? cameraTPS { get; private set; }

    public PlayerController()
    {
        onStartGame = GameEvents_OnStartGame;
        onResults = GameEvents_OnResults;
    }

    /// <summary>The runner of the current scene.</summary>
    public static PlayerController? Instance { get; private set; }

    /// <summary>True once the skin model has been given its layer and materials.</summary>
    public bool SkinPrepared { get; private set; }

    static bool IsRunning => GameManager.gameState == GameState.Running;

    /// <summary>1 while the game runs, a tenth behind the result and start screens.</summary>
    static float MotionFactor => IsRunning ? 1f : PausedMotionFactor;

    public void AddSpeed(float speedGain)
    {
        extraSpeed += speedGain;
        lastExtraSpeedPushTime = Time.GameTime;
    }

    public bool IsGrounded() => isGrounded;

    public bool IsWallRunning() => isWallRunning;

    public void SetWallRun(bool value) => isWallRunning = value;

    public void OnCreated()
    {
        Instance = this;
        GameEvents.OnStart += onStartGame;
        GameEvents.OnResults += onResults;
    }

    public void OnDestroyed()
    {
        GameEvents.OnStart -= onStartGame;
        GameEvents.OnResults -= onResults;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void OnEnabled()
    {
        if (setUpStarted)
        {
            return;
        }
        setUpStarted = true;
        StartRoutine(SetUp());
    }

    IEnumerator SetUp()
    {
        controller = GetComponent<CharacterMover>();
        forwardView = cameraForward = Transform.Forward;
        BuildOrbitPivot();

        // The skins shop puts the model in place; the runner moves normally meanwhile.
        SkinAttributes? skin;
        while ((skin = GetComponentInChildren<SkinAttributes>()) is null)
        {
            yield return null;
        }
        PrepareSkin();
    }

    void BuildOrbitPivot()
    {
        cameraTPS = new SceneObject(World, ThirdPersonPivotName);
        if (headBobbing is not null)
        {
            cameraTPS.Transform.Position = headBobbing.Transform.Position;
            headBobbing.Transform.SetParent(cameraTPS.Transform, keepWorldPosition: true);
        }
        else
        {
            Log.Warning($"{this}: no head-bob rig; the camera is not carried by the orbit pivot.");
        }
        if (cameraController is not null)
        {
            cameraController.Transform.LocalPosition = camOrbitDistance;
        }
    }

    /// <summary>Readies the worn model for the runner's own view (its layer, its head); the shop calls it after a re-dress.</summary>
    public void PrepareSkin()
    {
        var model = animationController?.animator?.SceneObject;
        var skin = model?.GetComponent<SkinAttributes>();
        if (model is null || skin is null)
        {
            Log.Warning($"{this}: the animated model carries no SkinAttributes; its layers and materials stay as authored.");
            return;
        }
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.SceneObject.Layer = Layers.Player;
        }
        skin.headShadowCaster?.SetActive(false);
        if (skin.renderer is { } renderer && skin.headMaterial is { } headMaterial && renderer.Materials.Count > 0)
        {
            renderer.SetMaterials(renderer.Materials[0], headMaterial);
        }
        SkinPrepared = true;
        MakeKeptTweens();
    }

    public void OnFrame()
    {
        ManageInput();
        ApplyCameraView();
        ManageGravity();
        ApplyCameraSpeedEffects();
        ApplySoundEffects();
        animationController?.ApplyExtraSpeed(extraSpeed);
        animationController?.SetGrounded(isGrounded);
    }

    public void OnPhysicsStep() => ApplyMovement();
}
