/*
 * Drives the shop around two pieces of state, the page number and the saved list of unlocked
 * skins. Turning a page slides the holder out, rebuilds the slots through GeneratePage and slides
 * it back in; each slot reads its own lock state from the save in Setup. Buying charges and
 * unlocks in the save first, then plays a roulette that ends in RevealPrize, so the animation only
 * shows a result already decided. Slot buttons reach SelectSkin through Instance. ShopScreen.Build
 * fills in the template, holder and buttons, and the code skips work whose references are null.
 */
using System.Globalization;
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.UI;

/// <summary>
/// The skins shop: pages of six skin buttons that slide from one to the next, a buy button that
/// unlocks a random locked skin of the page after a short roulette of highlights, and the
/// selection that dresses the runner in an unlocked skin at once. The camera swings round to the
/// runner while the shop is open.
/// </summary>
public sealed class SkinsUI : Component, ICreated, IFirstRun, IDestroyed
{
    public const int DefaultFirstSkinPrice = 100;
    public const int DefaultSkinPrice = 200;
    public const int slotsPerPage = 6;
    public const int MaxDraws = 100;
    public const int RouletteFlashes = 6;
    public const float RouletteStepSeconds = 0.15f;
    public const float SlideSeconds = 0.25f;
    public static readonly Vector3 PrizePunch = new(0.3f, 0.3f, 0.3f);
    public const float PrizePunchSeconds = 0.2f;
    /// <summary>
    /// The page arrows are built at twice their shown size, so half scale is their resting size; it
    /// equals the lower limit of their pulse.
    /// </summary>
    public static readonly Vector3 PageButtonScale = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Added to the camera position on opening and subtracted on closing, so the two calls must
    /// stay paired or the camera drifts.
    /// </summary>
    public static readonly Vector3 OpenCameraOffset = new(0f, 0.3f, -2f);
    public static readonly Vector3 LookAtOffset = new(0f, 1f, 0f);

    public static SkinsUI? Instance { get; private set; }

    public int firstSkinPrice = DefaultFirstSkinPrice;
    public int skinPrice = DefaultSkinPrice;
    public Skin[] skins = [];
    public Template? skinButtonTemplate;
    public UIRect? skinButtonsHolder;
    public Text? buyCostText;
    public Button? buyButton;
    public Button? nextPageButton;
    public Button? prevPageButton;
    public List<SkinButtonAttributes> skinSlots = [];
    public int page;

    /// <summary>
    /// Kept so that another page change can complete a slide that is still running before it starts
    /// its own.
    /// </summary>
    TweenSequence? slide;

    /// <summary>The roulette of the last purchase while it runs.</summary>
    public SequenceBuilder? Roulette { get; private set; }

    static SaveData Save => SaveDataManager.SaveData;

    public void OnCreated() => Instance = this;

    public void OnDestroyed()
    {
        // Clears the reference only if it still points here, so destroying an older shop does not
        // unhook a newer one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The page is built before the selection is applied, because SelectSkin also repaints the
    /// frames of the slots. It dresses the runner in the saved skin as well, so this start-up step
    /// matters even if the shop is never opened.
    /// </summary>
    public void OnFirstRun()
    {
        SkinIconStudio.EnsureIcons(World, skins);
        GeneratePage();
        SelectSkin(Save.selectedSkin);
    }

    /// <summary>
    /// The first price holds while the save lists fewer than two skins. By default, one unlocked
    /// skin gives 100 and two give 200.
    /// </summary>
    public int GetSkinPrice() => Save.skinsUnlocked.Count < 2 ? firstSkinPrice : skinPrice;

    /// <summary>How many pages the skins fill.</summary>
    public int PageCount => (skins.Length + slotsPerPage - 1) / slotsPerPage;

    /// <summary>
    /// Destroys the current buttons and builds those of the current page, then refreshes the arrows
    /// and the buy button, which both read skinSlots. With 14 skins, page 2 gets min(14 - 12, 6) =
    /// 2 buttons, for skins 12 and 13. A count of zero or less leaves the page empty.
    /// </summary>
    public void GeneratePage()
    {
        foreach (var slot in skinSlots)
        {
            if (slot is not null && slot.IsAlive)
            {
                slot.SceneObject.Destroy();
            }
        }
        skinSlots = [];
        int count = Math.Min(skins.Length - page * slotsPerPage, slotsPerPage);
        for (int i = 0; i < count; i++)
        {
            if (skinButtonTemplate is null || skinButtonsHolder is null)
            {
                break;
            }
            var button = World.Instantiate(skinButtonTemplate, Vector3.Zero, Quaternion.Identity, skinButtonsHolder.Transform);
            if (button.GetComponent<SkinButtonAttributes>() is not { } attributes)
            {
                Log.Error($"The skin button template \"{skinButtonTemplate.Name}\" has no SkinButtonAttributes.");
                button.Destroy();
                break;
            }
            ShopScreen.PlaceInGrid(button, i);
            attributes.Setup(page * slotsPerPage + i);
            skinSlots.Add(attributes);
        }
        RefreshPageNavigationButtons();
        UpdateBuyButton();
    }

    void RefreshPageNavigationButtons()
    {
        if (prevPageButton is not null)
        {
            prevPageButton.Interactable = page > 0;
        }
        if (nextPageButton is not null)
        {
            nextPageButton.Interactable = (page + 1) * slotsPerPage < skins.Length;
        }
        // The arrows pulse only once nothing on this page is left to unlock, as a nudge to look at
        // another page; an arrow that cannot be used stays still.
        bool pageDone = true;
        foreach (var slot in skinSlots)
        {
            pageDone &= slot.IsUnlocked();
        }
        foreach (var button in (ReadOnlySpan<Button?>)[prevPageButton, nextPageButton])
        {
            if (button is null)
            {
                continue;
            }
            if (button.GetComponent<ScaleAnimationLoop>() is { } pulse)
            {
                pulse.Enabled = button.Interactable && pageDone;
            }
            // Switching the pulse off may leave the arrow at some size between its limits, so the
            // resting scale is set again.
            button.Transform.LocalScale = PageButtonScale;
        }
    }

    void UpdateBuyButton()
    {
        if (buyCostText is not null)
        {
            buyCostText.Content = GetSkinPrice().ToString(CultureInfo.InvariantCulture);
        }
        if (buyButton is not null)
        {
            // Draws come from the current page only, so a locked skin on another page does not
            // make the button usable.
            bool lockedOnPage = false;
            foreach (var slot in skinSlots)
            {
                lockedOnPage |= !slot.IsUnlocked();
            }
            buyButton.Interactable = lockedOnPage && Save.skinsUnlocked.Count < skins.Length;
        }
    }

    /// <summary>
    /// Checks the index and the runner before destroying the old model, so a failed call leaves the
    /// runner dressed and the save unchanged. It does not check that the skin is unlocked;
    /// SkinButtonAttributes.BUTTON_Select does that before calling.
    /// </summary>
    public void SelectSkin(int index)
    {
        if (index < 0 || index >= skins.Length || skins[index].character is not { } character)
        {
            Log.Warning($"There is no skin {index}; the runner keeps the one it wears.");
            return;
        }
        var runner = PlayerController.Instance;
        if (runner is null || runner.animationController is not { } animation)
        {
            return;
        }
        if (animation.animator is { } old)
        {
            old.SceneObject.Destroy();
        }
        var model = World.Instantiate(character, runner.Transform.Position, runner.Transform.Rotation, runner.Transform);
        // Must be stored before the slots are refreshed below, since ShowSelection compares each
        // slot's index with this value.
        Save.selectedSkin = index;
        animation.animator = model.GetComponent<Animator>();
        runner.PrepareSkin();
        foreach (var slot in skinSlots)
        {
            slot.ShowSelection();
        }
    }

    public void BUTTON_Buy()
    {
        // Read before the unlock, which can itself raise the price: buying the second skin costs
        // 100, and the label then shows 200.
        int price = GetSkinPrice();
        if (Save.coins < price)
        {
            CoinsUI.Instance?.NotEnoughMoney();
            return;
        }
        if (buyButton is not null)
        {
            buyButton.Interactable = false;
        }
        int first = page * slotsPerPage;
        int end = Math.Min(skins.Length, first + slotsPerPage);
        var locked = new List<SkinButtonAttributes>();
        foreach (var slot in skinSlots)
        {
            if (!slot.IsUnlocked())
            {
                locked.Add(slot);
            }
        }
        if (locked.Count == 0 || end <= first)
        {
            UpdateBuyButton();
            return;
        }
        int drawn = Rng.Shared.Range(first, end);
        // Redraws until a locked skin comes up, which gives the page's locked skins equal odds.
        // With the draw above, this makes at most MaxDraws draws, so the loop ends even when luck
        // is bad.
        for (int draws = 1; draws < MaxDraws && Save.skinsUnlocked.Contains(drawn); draws++)
        {
            drawn = Rng.Shared.Range(first, end);
        }
        if (Save.skinsUnlocked.Contains(drawn))
        {
            // Every draw hit an unlocked skin: the first locked one of the page wins instead.
            drawn = locked[0].index;
        }

        CoinLedger.Add(CoinChange.Skin, -price);
        CoinsUI.Instance?.UpdateCoinTexts();
        // The unlock is recorded before the roulette starts, so the purchase does not depend on
        // the animation reaching its end.
        Save.skinsUnlocked.Add(drawn);
        UpdateBuyButton();

        var sequence = SequenceBuilder.Sequence();
        // Six flashes at 0.15 seconds each make about 0.9 seconds of suspense. The flashes pick
        // among the slots that were locked at the time of purchase and have no influence on the
        // prize.
        for (int i = 0; i < RouletteFlashes; i++)
        {
            sequence.Append(() => locked.GetRandomItem().GlowSelection()).WaitForSeconds(RouletteStepSeconds, false);
        }
        sequence.Append(() => RevealPrize(drawn)).Append(() =>
        {
            UpdateBuyButton();
            Roulette = null;
        });
        Roulette = sequence.Run();
    }

    void RevealPrize(int drawn)
    {
        // Turns the skin's index into its place on the page: skin 8 sits in slot 2. A slot that is
        // missing or already destroyed ends the reveal, with the unlock still in the save.
        int slot = drawn % slotsPerPage;
        if (slot >= skinSlots.Count || !skinSlots[slot].IsAlive)
        {
            return;
        }
        var button = skinSlots[slot];
        button.GlowSelection();
        button.Setup(drawn);
        // Finishes an earlier punch first, so the new one starts from the resting scale and not
        // from a stretched one.
        Tweens.Complete(button.Transform, withCallbacks: false);
        button.Transform.PunchLocalScale(PrizePunch, PrizePunchSeconds, vibrato: 1, elasticity: 0f);
        RefreshPageNavigationButtons();
    }

    public void BUTTON_OpenSkins()
    {
        if (CameraTransform() is not { } camera || PlayerController.Instance is not { } runner)
        {
            return;
        }
        // Running camera tweens are finished first because the target is computed from the current
        // position; starting midway would shift where the camera ends up.
        Tweens.Complete(camera, withCallbacks: false);
        camera.TweenLookAt(runner.Transform.Position + LookAtOffset, 0.5f);
        camera.TweenPosition(camera.Position + OpenCameraOffset, 0.5f);
    }

    public void BUTTON_CloseSkins()
    {
        if (CameraTransform() is not { } camera)
        {
            return;
        }
        Tweens.Complete(camera, withCallbacks: false);
        // Returns to the identity rotation, not to a remembered one, so the camera is expected to
        // be unrotated outside the shop.
        camera.TweenRotation(Quaternion.Identity, 0.2f);
        camera.TweenPosition(camera.Position - OpenCameraOffset, 0.5f);
    }

    public void BUTTON_NextPage() => ChangePage(+1);

    public void BUTTON_PrevPage() => ChangePage(-1);

    void ChangePage(int step)
    {
        if (buyButton is not null)
        {
            buyButton.Interactable = false;
        }
        // Changes before the old slide is completed below, so that slide's callback already builds
        // the newly requested page.
        page += step;
        if (skinButtonsHolder is not { } holder)
        {
            GeneratePage();
            return;
        }
        // A second press first finishes the running slide, its new page included.
        slide?.Complete(withCallbacks: true);
        Tweens.Complete(holder, withCallbacks: true);
        float width = Width(holder);
        float parentWidth = holder.Transform.Parent?.SceneObject.GetComponent<UIRect>() is { } parent ? Width(parent) : width;
        // The distance the holder travels each way. With a parent 1080 wide and a holder 870 wide,
        // going forward gives 1080 - 457.9 = 622.1: the old page leaves to -622.1 and the new one
        // enters from +622.1. Going back gives 972 - 435 = 537 with the directions swapped.
        float xPos = step > 0 ? parentWidth + width / -1.9f : 0.9f * parentWidth - 0.5f * width;
        float outTo = step > 0 ? -xPos : xPos;
        slide = Tweens.Sequence();
        slide.Append(holder.TweenAnchoredX(outTo, SlideSeconds))
            .AppendCallback(() =>
            {
                // The buttons are swapped between the two halves of the slide, just before the
                // holder jumps to the opposite side.
                GeneratePage();
                holder.AnchoredPosition = holder.AnchoredPosition with { X = -outTo };
            })
            .Append(holder.TweenAnchoredX(0f, SlideSeconds));
    }

    /// <summary>The laid-out width, or the authored one while the shop has not been laid out yet.</summary>
    static float Width(UIRect rect) => rect.Size.X > 0f ? rect.Size.X : rect.SizeDelta.X;

    /// <summary>
    /// Null when there is no runner or it has no camera controller; opening and closing then leave
    /// the camera alone.
    /// </summary>
    static Transform? CameraTransform() => PlayerController.Instance?.cameraController?.Transform;
}
