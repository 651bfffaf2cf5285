/*
 * Exercises the skins shop: prices, paging, the roulette that draws a purchase, and dressing the
 * runner in a selected skin. Tests write the save record directly and then redraw the page,
 * because the slots and buttons show the state they were generated from. A purchase is recorded at
 * the press while its animation runs on for some frames, so checks made before and after Frames
 * see different things. Pages hold six skins, so slot s of page p shows skin 6p + s.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.UI;

public sealed class SkinsShopTests : MetaFixture
{
    static SkinsUI Shop => SkinsUI.Instance!;

    static bool Pulses(Button? button) => button!.GetComponent<ScaleAnimationLoop>()!.Enabled;

    /// <summary>
    /// Jumps to the page without the slide that the page buttons play, then runs a frame so the new
    /// slots can start.
    /// </summary>
    void ShowPage(int page)
    {
        Shop.page = page;
        Shop.GeneratePage();
        Frames(1);
    }

    /// <summary>Buys and lets the roulette play out.</summary>
    void Buy()
    {
        Shop.BUTTON_Buy();
        Frames(90);
    }

    [Fact]
    public void The_first_skin_costs_100_every_later_one_200_and_the_exact_price_leaves_nothing()
    {
        Assert.Equal("100", Shop.buyCostText!.Content);
        Save.coins = 100;
        Buy();
        Assert.Equal(0, Save.coins);
        Assert.Equal(2, Save.skinsUnlocked.Count);
        Assert.Equal("200", Shop.buyCostText.Content);
        // Buying unlocks a skin but leaves the worn one selected.
        Assert.Equal(0, Save.selectedSkin);

        // One coin short of the second price: nothing is taken and nothing unlocked.
        Save.coins = 199;
        Buy();
        Assert.Equal(199, Save.coins);
        Assert.Equal(2, Save.skinsUnlocked.Count);
    }

    /// <summary>
    /// Thirteen skins make pages of 6, 6 and 1. Twelve divide evenly and must not produce an empty
    /// third page, so page 1 is then the last and its next button is off.
    /// </summary>
    [Fact]
    public void Thirteen_skins_fill_three_pages_and_twelve_fill_two()
    {
        Assert.True(SkinCatalog.Skins.Length >= 13);
        Shop.skins = SkinCatalog.Skins[..13];
        int[] buttons = [6, 6, 1];
        for (int page = 0; page < 3; page++)
        {
            ShowPage(page);
            Assert.Equal(buttons[page], Shop.skinSlots.Count);
            Assert.Equal(page < 2, Shop.nextPageButton!.Interactable);
            Assert.Equal(page > 0, Shop.prevPageButton!.Interactable);
            Assert.Equal(SkinsUI.PageButtonScale, Shop.nextPageButton.Transform.LocalScale);
        }
        Assert.Equal(12, Shop.skinSlots[0].index);

        Shop.skins = SkinCatalog.Skins[..12];
        ShowPage(1);
        Assert.Equal(2, Shop.PageCount);
        Assert.False(Shop.nextPageButton!.Interactable);
    }

    /// <summary>
    /// Skins 0 to 5 are the whole of page 0, so nothing is left to draw there in spite of 1000
    /// coins; the pulse points to the page that still has locked skins.
    /// </summary>
    [Fact]
    public void A_page_with_every_skin_unlocked_cannot_buy_and_its_way_on_pulses()
    {
        Save.skinsUnlocked = [0, 1, 2, 3, 4, 5];
        Save.coins = 1000;
        ShowPage(0);
        Assert.False(Shop.buyButton!.Interactable);
        Assert.True(Pulses(Shop.nextPageButton));
        Assert.False(Pulses(Shop.prevPageButton));

        ShowPage(1);
        Assert.True(Shop.buyButton.Interactable);
        Assert.False(Pulses(Shop.nextPageButton));
    }

    [Fact]
    public void With_every_skin_unlocked_no_page_can_buy()
    {
        Save.skinsUnlocked = [.. Enumerable.Range(0, Shop.skins.Length)];
        for (int page = 0; page < Shop.PageCount; page++)
        {
            ShowPage(page);
            Assert.False(Shop.buyButton!.Interactable);
        }
    }

    /// <summary>
    /// Page 1 shows skins 6 to 11, and with 6 to 9 unlocked the draw can only give 10 or 11. The
    /// second purchase must take the other one, after which the page is sold out.
    /// </summary>
    [Fact]
    public void The_roulette_unlocks_a_locked_skin_of_the_page_on_display_once_and_reveals_it()
    {
        ShowPage(1);
        Save.skinsUnlocked = [0, 6, 7, 8, 9];
        ShowPage(1);
        Save.coins = 10_000;
        Shop.BUTTON_Buy();
        Assert.Equal(6, Save.skinsUnlocked.Count);
        int drawn = Save.skinsUnlocked[^1];
        Assert.InRange(drawn, 10, 11);
        // The slot is the remainder by the page size: skin 10 sits in slot 4. Its lock is still
        // shown although the skin is already saved, since the reveal waits for the roulette to
        // end.
        var prize = Shop.skinSlots[drawn % 6];
        Assert.True(prize.lockObject!.ActiveSelf);

        // The glow moves between slots and fades, so the highest alpha over all frames is kept
        // instead of one sample.
        float brightest = 0f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            foreach (var slot in Shop.skinSlots)
            {
                brightest = Math.Max(brightest, slot.glowSelection!.Color.A);
            }
        }
        Assert.True(brightest > 0.8f);
        Assert.False(prize.lockObject.ActiveSelf);
        Assert.True(prize.icon!.SceneObject.ActiveSelf);
        Assert.Same(Shop.skins[drawn].icon, prize.icon.Sprite);
        Assert.Null(Shop.Roulette);

        Shop.BUTTON_Buy();
        Frames(90);
        Assert.Equal(7, Save.skinsUnlocked.Count);
        Assert.Equal(Save.skinsUnlocked.Count, Save.skinsUnlocked.Distinct().Count());
        Assert.False(Shop.buyButton!.Interactable);
    }

    [Fact]
    public void Selecting_dresses_the_runner_at_once_only_in_unlocked_skins_and_a_new_scene_keeps_it()
    {
        var runner = PlayerFactory.Build(World, Vector3.Zero, Quaternion.Identity, SlideInput.Shared);
        Frames(2);
        var first = runner.animationController!.animator!;
        ShowPage(0);

        // Skin 3 is still locked here, so the press must change neither the character nor the
        // stored choice.
        Shop.skinSlots[3].BUTTON_Select();
        Assert.Same(first, runner.animationController.animator);
        Assert.Equal(0, Save.selectedSkin);

        Save.skinsUnlocked.Add(3);
        // Redrawn so that the slot learns of the unlock written to the record above.
        ShowPage(0);
        Shop.skinSlots[3].BUTTON_Select();
        var worn = runner.animationController.animator!;
        Assert.NotSame(first, worn);
        Assert.False(first.IsAlive);
        Assert.Equal(3, Save.selectedSkin);
        Assert.Same(Shop.skins[3].character, worn.SceneObject.SourceTemplate());
        Assert.Same(runner.Transform, worn.Transform.Parent);
        Assert.NotNull(worn.GetComponent<SkinAttributes>());
        Assert.Equal(UiKit.Gold, Shop.skinSlots[3].frame!.Color);

        // A new level scene: its shop dresses its runner in the stored skin when it starts.
        var other = new World { RethrowHookExceptions = true };
        try
        {
            other.Store = KeyValueStore.InMemory();
            SaveDataManager.SaveData.skinsUnlocked.Add(3);
            SaveDataManager.SaveData.selectedSkin = 3;
            var nextRunner = PlayerFactory.Build(other, Vector3.Zero, Quaternion.Identity, SlideInput.Shared);
            // Unlike PlayerFactory, LevelScreens.Build takes no world, so it runs inside the scope
            // that makes the other world the one under construction.
            using (other.Construct())
            {
                LevelScreens.Build();
            }
            other.RunFrames(2);
            Assert.Same(SkinCatalog.Skins[3].character, nextRunner.animationController!.animator!.SceneObject.SourceTemplate());
        }
        finally
        {
            other.Dispose();
        }
    }

    /// <summary>
    /// At frame 8 the old page is still moving left; by frame 20 the slots hold the new page, which
    /// comes in from the right. Buying is blocked as soon as the slide begins.
    /// </summary>
    [Fact]
    public void The_next_page_slides_out_left_and_in_from_the_right_and_a_second_press_finishes_the_first()
    {
        var holder = Shop.skinButtonsHolder!;
        Shop.BUTTON_NextPage();
        Assert.False(Shop.buyButton!.Interactable);
        Frames(8);
        Assert.True(holder.AnchoredPosition.X < -50f, $"x = {holder.AnchoredPosition.X}");
        Assert.Equal(0, Shop.skinSlots[0].index);
        Frames(12);
        Assert.Equal(6, Shop.skinSlots[0].index);
        Assert.True(holder.AnchoredPosition.X > 0f);
        Frames(20);
        Assert.Equal(0f, holder.AnchoredPosition.X, 3);

        Shop.BUTTON_NextPage();
        Frames(3);
        Shop.BUTTON_PrevPage();
        // From page 1, next leads to 2 and back to 1. Had the interrupted press been dropped, this
        // would be page 0.
        Assert.Equal(1, Shop.page);
        Frames(40);
        Assert.Equal(6, Shop.skinSlots[0].index);
        Assert.Equal(0f, holder.AnchoredPosition.X, 3);
    }
}
