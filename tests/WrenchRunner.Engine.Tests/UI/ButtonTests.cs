/*
 * Drives Button components with scripted pointer and navigation input and checks which clicks
 * arrive and which selection state follows. Each test builds its own UiFixture, places widgets by
 * centre and size in a y-up space, attaches listeners that count or log, then queues input and
 * steps frames. Input given to ui.Pointer takes effect when a frame is stepped, so the assertions
 * come after the step. RecordingButton, at the end, keeps the order of handler calls for the tests
 * that check sequence as well as totals.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The press is held for five frames and five more pass after the release, so a button that
    /// repeated while held, or fired again later, would push the count past 1.
    /// </summary>
    [Fact]
    public void EachPressAndReleaseClicksOnce()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Ok", new Vector2(500, 400), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(500, 400), holdFrames: 5);
        Assert.Equal(1, clicks);
        ui.Step(5);
        Assert.Equal(1, clicks);

        // The button spans x 400..600 and y 360..440, so this point is inside, near the
        // upper-right corner.
        ui.Click(new Vector2(590, 430));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// A click needs the release to land on the button that took the press. The pointer spends a
    /// frame at (900, 900) first, so the release is read well outside the button.
    /// </summary>
    [Fact]
    public void ReleaseAwayFromTheButtonDoesNotClick()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Ok", new Vector2(500, 400), new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Pointer.Press(new Vector2(500, 400));
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        ui.Pointer.MoveTo(new Vector2(900, 900));
        ui.Step();
        ui.Pointer.Release();
        ui.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PressedLookTintsTheTargetGraphic()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Ok", new Vector2(500, 400), new Vector2(200, 80));
        var image = button.GetComponent<Image>()!;

        ui.Pointer.Press(new Vector2(500, 400));
        // The tint is compared exactly, so the 30 frames leave time for a colour transition to
        // finish.
        ui.Step(30);
        Assert.Equal(button.Colors.Pressed, image.Tint);

        // The press has already selected the button, so letting go elsewhere leaves it Selected
        // rather than Normal.
        ui.Pointer.MoveTo(new Vector2(1500, 900));
        ui.Pointer.Release();
        ui.Step(30);
        Assert.Equal(button.Colors.Selected, image.Tint);

        // Pressing empty space clears the selection, and that is what brings the Normal tint back.
        ui.Click(new Vector2(1500, 900));
        ui.Step(30);
        Assert.Null(ui.Ui.Events.Selected);
        Assert.Equal(button.Colors.Normal, image.Tint);
    }

    /// <summary>
    /// One flag is off in each row, the button's own or the surrounding group's. Either one alone
    /// must disable the button for the pointer and for submit.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NonInteractableButtonGetsNoClick(bool buttonInteractable, bool groupInteractable)
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", new Vector2(500, 400), new Vector2(600, 400));
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        // The zero offset is relative to the panel, so the button is centred on (500, 400), under
        // the click below.
        var button = ui.Button("Ok", Vector2.Zero, new Vector2(200, 80), panel);
        button.Interactable = buttonInteractable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(500, 400));
        ui.Pointer.Navigate(MoveDirection.None, submit: true);
        ui.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void GroupThatBlocksNoRaycastsLetsTheClickThrough()
    {
        using var ui = new UiFixture();
        var below = ui.Button("Below", new Vector2(500, 400), new Vector2(200, 80));
        // Created after Below, the cover is the later sibling and lies over it across the whole
        // 1920 by 1080 screen.
        var cover = ui.Box("Cover", new Vector2(960, 540), new Vector2(1920, 1080));
        cover.GameObject.AddComponent<Image>();
        var above = ui.Button("Above", Vector2.Zero, new Vector2(1920, 1080), cover);
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);

        ui.Click(new Vector2(500, 400));
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        Assert.True(ui.Ui.Events.IsPointerOver());

        // The flag covers the group's own Image and the Above button inside it, so the same click
        // now falls through to Below while aboveClicks stays at 1.
        group.BlocksRaycasts = false;
        ui.Click(new Vector2(500, 400));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // Just the cover lies under this point, and it no longer blocks, so the pointer counts as
        // over no interface at all.
        ui.Pointer.MoveTo(new Vector2(1500, 900));
        ui.Step();
        Assert.False(EventSystem.IsPointerOverUi());
    }

    [Fact]
    public void ListenersAreAddedAndRemovedAtRunTimeWithBoundArguments()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Tab", new Vector2(500, 400), new Vector2(200, 80));
        var calls = new List<string>();
        void ChangeTab(int index) => calls.Add("tab" + index);
        void Plain() => calls.Add("plain");
        button.OnClick.AddListener(ChangeTab, 2);
        button.OnClick.AddListener(ChangeTab, 3);
        button.OnClick.AddListener(Plain);
        // The exception goes to the log instead of escaping through ui.Click, so the test carries
        // on. This listener stays attached and throws again on the second click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));

        ui.Click(new Vector2(500, 400));
        Assert.Equal(["tab2", "tab3", "plain"], calls);
        Assert.True(ui.Log.Contains("listener fault"));

        calls.Clear();
        // Removal matches the handler together with its bound argument: taking out ChangeTab with
        // 2 leaves the entry with 3 in place.
        button.OnClick.RemoveListener(ChangeTab, 2);
        button.OnClick.RemoveListener(Plain);
        ui.Click(new Vector2(500, 400));
        Assert.Equal(["tab3"], calls);
    }

    /// <summary>
    /// Within one canvas the later sibling is on top, so Second hides First. Between canvases the
    /// higher sort order decides, so the stretched popup at 10 then takes the click from both.
    /// </summary>
    [Fact]
    public void TopMostSiblingTakesTheClickAndHigherCanvasWins()
    {
        using var ui = new UiFixture();
        var first = ui.Button("First", new Vector2(500, 400), new Vector2(200, 80));
        var second = ui.Button("Second", new Vector2(500, 400), new Vector2(200, 80));
        var hits = new List<string>();
        first.OnClick.AddListener(() => hits.Add("first"));
        second.OnClick.AddListener(() => hits.Add("second"));

        ui.Click(new Vector2(500, 400));
        Assert.Equal(["second"], hits);

        var popup = Canvas.Create("Popup", sortOrder: 10);
        var popupButton = RectTransform.Create("PopupButton", popup.RectTransform);
        popupButton.Stretch();
        popupButton.GameObject.AddComponent<Image>();
        popupButton.GameObject.AddComponent<Button>().OnClick.AddListener(() => hits.Add("popup"));
        ui.Click(new Vector2(500, 400));
        Assert.Equal(["second", "popup"], hits);
    }

    /// <summary>
    /// The overrides record their calls and still go through the base class, so the count of 1
    /// shows that OnClick is raised from the base handler.
    /// </summary>
    [Fact]
    public void SubclassExtendsPointerHandlers()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("Animated", new Vector2(500, 400), new Vector2(200, 80));
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<RecordingButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(500, 400));

        Assert.Equal(["enter", "down", "up", "click"], button.Calls);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Input queued between two frames must not be merged or lost. In the last row a held press is
    /// released and a fast click follows before the next step, so the old press gives one click and
    /// the fast one another, 2 in all.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 2, 2)]
    [InlineData(true, 1, 2)]
    public void ClicksFasterThanAFrameAreWholeClicks(bool heldBefore, int fastClicks, int expectedClicks)
    {
        using var ui = new UiFixture();
        var rt = ui.Box("Animated", new Vector2(500, 400), new Vector2(200, 80));
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<RecordingButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Pointer.MoveTo(new Vector2(500, 400));
        ui.Step();
        if (heldBefore)
        {
            ui.Pointer.Press(new Vector2(500, 400));
            ui.Step();
            // No step follows this release, which puts it in the same frame as the fast clicks
            // below.
            ui.Pointer.Release();
        }

        for (int i = 0; i < fastClicks; i++) ui.Pointer.Click(new Vector2(500, 400));
        ui.Step();

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedClicks, button.Calls.Count(c => c == "down"));
        Assert.Equal(expectedClicks, button.Calls.Count(c => c == "up"));
        Assert.Equal("click", button.Calls[^1]);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        // Idle frames would expose a click that was queued twice or delivered late.
        ui.Step(3);
        Assert.Equal(expectedClicks, clicks);
    }

    /// <summary>
    /// Top and Right share y 700 and Bottom sits under Top at y 400. Down from Top therefore
    /// reaches Bottom, and Up followed by Right goes back through Top to Right.
    /// </summary>
    [Fact]
    public void NavigationMovesTheSelectionAndSubmitClicks()
    {
        using var ui = new UiFixture();
        var top = ui.Button("Top", new Vector2(500, 700), new Vector2(200, 80));
        var bottom = ui.Button("Bottom", new Vector2(500, 400), new Vector2(200, 80));
        var right = ui.Button("Right", new Vector2(900, 700), new Vector2(200, 80));
        var clicked = new List<string>();
        bottom.OnClick.AddListener(() => clicked.Add("bottom"));

        // Navigation moves from the current selection, so the test sets a starting point first.
        top.Select();
        ui.Pointer.Navigate(MoveDirection.Down);
        ui.Step();
        Assert.Equal(bottom.GameObject, ui.Ui.Events.Selected);
        Assert.Equal(SelectionState.Selected, bottom.CurrentState);

        ui.Pointer.Navigate(MoveDirection.None, submit: true);
        ui.Step();
        Assert.Equal(["bottom"], clicked);

        ui.Pointer.Navigate(MoveDirection.Up);
        ui.Step();
        ui.Pointer.Navigate(MoveDirection.Right);
        ui.Step();
        Assert.Equal(right.GameObject, ui.Ui.Events.Selected);
    }

    /// <summary>
    /// A Button that logs its pointer handlers by name. Enter, down and up are logged after the
    /// base call has done its work.
    /// </summary>
    private sealed class RecordingButton : Button
    {
        public List<string> Calls { get; } = new();

        public override void OnPointerEnter(PointerEventData eventData)
        {
            base.OnPointerEnter(eventData);
            Calls.Add("enter");
        }

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            Calls.Add("down");
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            Calls.Add("up");
        }

        public override void OnPointerClick(PointerEventData eventData)
        {
            // Logged before the base call, so the entry is already there when the OnClick
            // listeners run.
            Calls.Add("click");
            base.OnPointerClick(eventData);
        }
    }
}
