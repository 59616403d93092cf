/*
 * Covers UI used across the game: message popup, reward popup, localised labels, management screen
 * tabs and animated buttons. Each test works on the UI of its own world and steps that world to
 * let timers and animations run. The button tests build a separate canvas through one helper and
 * feed it a manual pointer, so a press, move or release is set first and takes effect when the
 * world steps.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Screens;

public sealed class SharedScreensTests : IDisposable
{
    private readonly MainRoadWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_second_message_replaces_the_first_and_keeps_its_own_time()
    {
        _w.Popup.ShowPopup("first");
        _w.StepSeconds(1f);
        // The first message has been up for one second here. After another 2.3 seconds it would be
        // 3.3 seconds old, past the 2.6 within which a message goes, so a leftover first timer
        // would have cleared the second text too early.
        _w.Popup.ShowPopup("second");
        Assert.Equal("second", _w.Popup.ShownText);
        _w.StepSeconds(2.3f);
        Assert.Equal("second", _w.Popup.ShownText);
        _w.StepSeconds(0.3f);
        Assert.Null(_w.Popup.ShownText);
    }

    [Fact]
    public void Claiming_pays_the_reward_once_and_closes_the_popup_at_once()
    {
        var reward = _w.Ui.GetRewardScreen()!;
        float money = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        reward.ShowRewardScreen(1234.5f);
        Assert.True(_w.Ui.IsRewardPopupEnabled());
        Assert.Equal("$1,234.50", reward._rewardAmountText!.Value);
        // Gives the opening animation time to bring the popup to full scale.
        _w.StepSeconds(0.3f);
        Assert.Equal(1f, reward._popupTransform!.LocalScale.X, 0.001f);
        reward.OnClaimRewardClicked();
        Assert.False(reward.IsPopupEnabled());
        Assert.False(reward._backgroundBlock!.BlocksRaycasts);
        // The second click comes while the popup is still shrinking. It already counts as closed,
        // so the balance below rises by 1234.5 and not by twice that.
        reward.OnClaimRewardClicked();
        Assert.Equal(money + 1234.5f, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        _w.StepSeconds(0.3f);
        Assert.Equal(0f, reward._popupTransform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void The_double_claim_waits_for_the_video_and_pays_nothing_while_the_ads_are_not_ready()
    {
        // The ad system exists but has no video ready, so the double claim must neither pay nor
        // close the popup.
        new GameObject("GameAdsSystem").AddComponent<Services.GameAdsSystem>();
        var reward = _w.Ui.GetRewardScreen()!;
        float money = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        reward.ShowRewardScreen(100f);
        reward.OnClaimDoubleRewardClicked();
        Assert.True(reward.IsPopupEnabled());
        Assert.Equal(money, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
    }

    [Fact]
    public void A_localised_label_follows_the_language()
    {
        var label = new GameObject("Label", _w.Ui.Transform);
        var text = label.AddComponent<Text>();
        label.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_claim");
        _w.Step();
        Assert.Equal("Claim", text.Value);
        // No step follows the language change, so the label has to update within this call.
        LocalizationSystem.Instance.ChangeLanguage(true);
        // Comparing with the old text as well as the new lookup proves that the language really
        // changed; the lookup alone would match even if nothing had.
        Assert.NotEqual("Claim", text.Value);
        Assert.Equal(LocalizationSystem.Instance.GetLocalizedString("ui_claim"), text.Value);
    }

    [Fact]
    public void The_bank_tab_opens_the_management_screen_on_its_fourth_tab()
    {
        var management = _w.Ui._mainManagementScreen!;
        _w.Ui.EnableBankTab();
        Assert.True(management.IsOpen);
        // Tabs count from zero, so index 3 is the fourth tab.
        Assert.Equal(3, management.CurrentTab);
        _w.Ui.ForceDisableManagementScreen();
        Assert.False(management.IsOpen);
        _w.Ui.EnableWellDonePopup();
        Assert.True(_w.Ui._wellDonePopup!.GameObject.ActiveSelf);
    }

    /// <summary>An animated button on its own canvas, driven by a manual pointer.</summary>
    private (AnimatedButton Button, ManualPointer Pointer, Func<int> Clicks) PressableButton(bool insideScroll)
    {
        var ui = UiSystem.Of(_w.W.World);
        // A fixed screen size keeps the button's screen rectangle, and so the pointer positions,
        // the same on every run.
        ui.ScreenSize = new Vector2(1920, 1080);
        var pointer = new ManualPointer();
        ui.PointerSource = pointer;
        var canvas = Canvas.Create("TestCanvas", 2000);
        var parent = canvas.RectTransform;
        if (insideScroll)
        {
            var view = RectTransform.Create("View", canvas.RectTransform);
            view.SizeDelta = new Vector2(800, 600);
            view.GameObject.AddComponent<Image>();
            var content = RectTransform.Create("Content", view);
            // The content is 1600 high in a view of 600, which leaves 1000 units to scroll
            // vertically; sideways scrolling is switched off below.
            content.SizeDelta = new Vector2(800, 1600);
            view.GameObject.AddComponent<ScrollRect>(s =>
            {
                s.Content = content;
                s.Viewport = view;
                s.Horizontal = false;
            });
            parent = content;
        }
        var rect = RectTransform.Create("Button", parent);
        rect.SizeDelta = new Vector2(300, 100);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<AnimatedButton>();
        // The listener and the returned function share this captured variable, so callers read the
        // current count and not a copy taken at return.
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _w.Step(2);
        return (button, pointer, () => clicks);
    }

    /// <summary>
    /// Read anew at each call, so after a scroll it gives the button's new place on screen.
    /// </summary>
    private Vector2 Centre(AnimatedButton b) => b.RectTransform.ScreenRect.Center;

    [Fact]
    public void A_press_and_release_clicks_once_after_the_release_and_swings_back()
    {
        var (button, pointer, clicks) = PressableButton(insideScroll: false);
        pointer.Press(Centre(button));
        // Holding for 0.1 seconds lets the button shrink to its pressed scale, and shows that
        // pressing alone does not click.
        _w.StepSeconds(0.1f);
        Assert.Equal(0, clicks());
        Assert.Equal(AnimatedButton.PRESSED_SCALE_FACTOR, button.Transform.LocalScale.X, 0.01f);
        pointer.Release();
        _w.Step();
        Assert.Equal(1, clicks());
        _w.StepSeconds(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_drag_handed_to_a_list_scrolls_it_and_clicks_nothing()
    {
        var (button, pointer, clicks) = PressableButton(insideScroll: true);
        // Saved before the drag, because the button moves with the list and its later centre would
        // shift the path.
        var start = Centre(button);
        pointer.Press(start);
        _w.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Moves 12 units a frame, 120 in all, with a step each time so the drag is seen as
            // movement and not as one jump.
            pointer.MoveTo(start + new Vector2(0, 12 * i));
            _w.Step();
        }
        pointer.Release();
        _w.Step();
        Assert.Equal(0, clicks());
        // The next plain tap still clicks.
        pointer.Press(Centre(button));
        _w.Step();
        pointer.Release();
        _w.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_release_on_a_button_switched_off_while_pressed_clicks_nothing()
    {
        var (button, pointer, clicks) = PressableButton(insideScroll: false);
        pointer.Press(Centre(button));
        _w.Step();
        // Switched off between press and release, so the state at release decides whether a click
        // counts.
        button.Interactable = false;
        pointer.Release();
        _w.Step();
        Assert.Equal(0, clicks());
    }
}
