using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The fail screen's revive offer. At every result it first asks for an interstitial; when that
/// is over it offers the revive for a rewarded video for a few seconds of game time, with a ring
/// that empties as the offer runs out. A granted revive is offered no more in this level scene.
/// </summary>
public sealed class SaveMeButton : Component, ICreated, IFrameUpdate, IDestroyed
{
    public const float DefaultTimerDuration = 3f;

    public Image? fillCircle;
    public float timerDuration = DefaultTimerDuration;
    public float timer;
    public bool startTimer;
    public bool buttonUsed;

    /// <summary>Set once the interstitial of the latest result has been answered (for the bot and tests).</summary>
    public bool OfferSettled { get; private set; }

    public void OnCreated() => GameEvents.OnResults += GameEvents_OnResults;

    public void OnDestroyed() => GameEvents.OnResults -= GameEvents_OnResults;

    void GameEvents_OnResults(bool win)
    {
        SceneObject.SetActive(false);
        OfferSettled = false;
        AdCalls.Current.ShowInterstitial(_ =>
        {
            if (!IsAlive)
            {
                return;
            }
            SceneObject.SetActive(!buttonUsed && AdCalls.Current.CanShowRewarded());
            startTimer = true;
            timer = 0f;
            OfferSettled = true;
            ShowRemaining();
        }, false);
    }

    public void OnFrame()
    {
        if (!startTimer)
        {
            return;
        }
        timer += Time.DeltaTime;
        ShowRemaining();
        if (timer >= timerDuration)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Can be bound to an animation or a timed call; nothing in the game calls it.</summary>
    public void AppearAfterSeconds() => SceneObject.SetActive(true);

    public void BUTTON_WatchVideoSaveMe() => AdCalls.Current.ShowRewarded(success =>
    {
        if (!IsAlive)
        {
            return;
        }
        if (success)
        {
            GameManager.Instance?.SaveMeUsed();
            buttonUsed = true;
        }
        SceneObject.SetActive(false);
    });

    void ShowRemaining()
    {
        if (fillCircle is not null)
        {
            fillCircle.FillAmount = timerDuration > 0f ? 1f - timer / timerDuration : 0f;
        }
    }
}
