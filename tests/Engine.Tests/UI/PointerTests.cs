/*
 * Checks how the UI answers the mouse, the wheel and typed text: hovering, clicking, dragging,
 * scrolling, moving a slider and editing a field. A test builds a UiRig, adds controls, sends
 * simulated input and compares the control's state with the values its listeners collected. Input
 * set directly on Host.Input is followed by rig.Layout(), which lets it take effect before the
 * asserts. The helpers AddButton, MakeList and AddField attach those recording listeners. Expected
 * positions are worked out in pixels for a 1280×720 window unless a test passes another size.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// The middle of a 1280×720 window, and so the centre of whatever AddCentered places without a
    /// parent.
    /// </summary>
    private static readonly Vector2 screenCentre = new(640, 360);

    /// <summary>
    /// Returns the button with its own click list, so that two buttons in one rig can be told
    /// apart. The type argument of AddCentered is inferred from configure, so that parameter has to
    /// stay an Action&lt;Button&gt;.
    /// </summary>
    private static (Button Button, List<string> Clicks) AddButton(UiRig rig, string name, Vector2 size, Action<Button>? configure = null)
    {
        var clicks = new List<string>();
        var button = rig.AddCentered(name, size, configure: configure);
        button.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    [Fact]
    public void Click_OnAButton_RunsItsListenersOnce()
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "play", new Vector2(200, 60));
        var second = 0;
        button.AddListener(() => second++);

        rig.Host.Click("play");

        Assert.Equal(["play"], clicks);
        Assert.Equal(1, second);
        // One listener comes from AddButton and one from this test.
        Assert.Equal(2, button.ListenerCount);
    }

    [Fact]
    public void Hover_MarksTheButtonAndThePointerAsOverUi()
    {
        using var rig = new UiRig();
        var (button, _) = AddButton(rig, "play", new Vector2(200, 60));

        rig.Host.Input.MousePosition = screenCentre;
        rig.Layout();
        Assert.True(button.IsHovered);
        Assert.True(rig.World.Ui.PointerOverUi);
        Assert.Same(button, rig.World.Ui.Hovered);

        // A corner well outside the button. The frame run by Layout has to clear both the button's
        // hover and the UI's own flag.
        rig.Host.Input.MousePosition = new Vector2(5, 5);
        rig.Layout();
        Assert.False(button.IsHovered);
        Assert.False(rig.World.Ui.PointerOverUi);
    }

    /// <summary>
    /// The panel is added later and so lies on top. A raw click at the point is simply swallowed,
    /// while clicking by name throws and names the control in the way, so a test cannot miss a
    /// covered button unnoticed.
    /// </summary>
    [Fact]
    public void Click_OnACoveredButton_DoesNotReachIt()
    {
        using var rig = new UiRig();
        var (_, clicks) = AddButton(rig, "play", new Vector2(200, 60));
        rig.AddCentered<Panel>("curtain", new Vector2(400, 400));

        rig.Host.ClickAt(screenCentre);
        Assert.Empty(clicks);

        var error = Assert.Throws<InvalidOperationException>(() => rig.Host.Click("play"));
        Assert.Contains("curtain", error.Message, StringComparison.Ordinal);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Both the panel and the text are children of the button and lie under the pointer. A click on
    /// them has to count for the button above them in the tree, unlike the unrelated cover in the
    /// previous test.
    /// </summary>
    [Fact]
    public void Click_ThroughTheButtonsOwnLabelAndBackground_ReachesTheButton()
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "play", new Vector2(200, 60));
        rig.AddCentered<Panel>("plate", new Vector2(180, 40), button.Owner);
        rig.AddCentered<Text>("label", new Vector2(200, 60), button.Owner, t => t.Value = "PLAY");

        rig.Host.ClickAt(screenCentre);

        Assert.Equal(["play"], clicks);
    }

    /// <summary>
    /// The two buttons share the same rectangle, so only the canvas sort order can decide between
    /// them.
    /// </summary>
    [Fact]
    public void Click_OnAButtonOnAHigherCanvas_WinsOverALowerOne()
    {
        using var rig = new UiRig();
        var (_, lower) = AddButton(rig, "lower", new Vector2(200, 60));
        var top = rig.World.CreateObject("top");
        top.Add<Canvas>(c => c.SortOrder = 5);
        var upper = new List<string>();
        rig.AddCentered<Button>("upper", new Vector2(200, 60), top).AddListener(() => upper.Add("upper"));

        rig.Host.ClickAt(screenCentre);

        Assert.Empty(lower);
        Assert.Equal(["upper"], upper);
    }

    [Fact]
    public void Click_OnANonInteractableButton_DoesNothing()
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "locked", new Vector2(200, 60), b => b.Interactable = false);

        // A locked button is still found by name, so this does not throw; the click just has no
        // effect. The direct call to Click() on the next line is ignored in the same way.
        rig.Host.Click("locked");
        button.Click();

        Assert.Empty(clicks);
        Assert.False(button.IsHovered);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// A disabled or hidden button counts as absent: looking it up by name throws, and a click at
    /// its place reaches neither of the two.
    /// </summary>
    [Fact]
    public void Click_OnADisabledOrHiddenButton_FindsNoControl()
    {
        using var rig = new UiRig();
        var (off, offClicks) = AddButton(rig, "off", new Vector2(200, 60));
        var (hidden, hiddenClicks) = AddButton(rig, "hidden", new Vector2(200, 60));
        off.Enabled = false;
        hidden.Owner.SetActive(false);

        Assert.Throws<InvalidOperationException>(() => rig.Host.Click("off"));
        Assert.Throws<InvalidOperationException>(() => rig.Host.Click("hidden"));
        rig.Host.ClickAt(screenCentre);

        Assert.Empty(offClicks);
        Assert.Empty(hiddenClicks);
    }

    /// <summary>
    /// The dialog covers the button only as a result of the click. A check for covering controls
    /// made after the click would wrongly blame it, so Host.Click must not throw here.
    /// </summary>
    [Fact]
    public void Click_ThatOpensADialogOverTheButton_IsNotReportedAsCovered()
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "quit", new Vector2(200, 60));
        var dialog = rig.AddCentered<Panel>("confirm", new Vector2(600, 400));
        dialog.Owner.SetActive(false);
        button.AddListener(() => dialog.Owner.SetActive(true));

        rig.Host.Click("quit");

        Assert.Equal(["quit"], clicks);
        Assert.True(dialog.Owner.ActiveSelf);
    }

    /// <summary>
    /// The button is 200 wide, so its edge is 100 from the centre. Moving by 6 stays inside and
    /// still clicks; moving by 300 ends outside and cancels the click.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(300f, false)]
    public void Release_CountsAsAClickOnlyOverTheButton(float moveBy, bool clicked)
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "play", new Vector2(200, 60));

        rig.Press(screenCentre);
        Assert.True(button.IsPressed);
        rig.DragTo(screenCentre + new Vector2(moveBy, 0));
        rig.Release();

        Assert.Equal(clicked ? ["play"] : [], clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Only the place of the release decides. Leaving the button while the mouse is held does not
    /// cancel the press for good.
    /// </summary>
    [Fact]
    public void Release_AfterLeavingAndComingBack_Clicks()
    {
        using var rig = new UiRig();
        var (_, clicks) = AddButton(rig, "play", new Vector2(200, 60));

        rig.Press(screenCentre);
        rig.DragTo(new Vector2(10, 10));
        rig.DragTo(screenCentre);
        rig.Release();

        Assert.Equal(["play"], clicks);
    }

    /// <summary>
    /// With the cursor captured the pointer stays over the button in position only: no click, no
    /// hover, and the UI does not claim the pointer.
    /// </summary>
    [Fact]
    public void CapturedCursor_ReachesNoControl()
    {
        using var rig = new UiRig();
        var (button, clicks) = AddButton(rig, "play", new Vector2(200, 60));
        rig.World.Input.CursorCaptured = true;

        rig.Host.ClickAt(screenCentre);

        Assert.Empty(clicks);
        Assert.False(button.IsHovered);
        Assert.False(rig.World.Ui.PointerOverUi);
    }

    private sealed class ScrollList
    {
        public required ScrollView View { get; init; }
        public required Button First { get; init; }
        public required Button Locked { get; init; }
        public required List<string> Clicks { get; init; }
    }

    // A 400×300 view (440, 210 at 1280×720) over 1000 px of content; the first item's centre is (640, 260).
    private static ScrollList MakeList(UiRig rig)
    {
        var view = rig.AddCentered<ScrollView>("list", new Vector2(400, 300), configure: v => v.ContentHeight = 1000);
        // The items hang under this panel and not directly under the view. It is as tall as
        // ContentHeight, so the content and the scroll range agree.
        var content = rig.Add<Panel>("content", view.Owner, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(400, 1000));
        var clicks = new List<string>();
        var first = rig.Add<Button>("first", content.Owner, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(200, 60));
        first.AddListener(() => clicks.Add("first"));
        var locked = rig.Add<Button>("locked", content.Owner, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(200, 60));
        locked.Interactable = false;
        // Recorded as well, so that a click wrongly delivered to the locked item would show up in
        // the list.
        locked.AddListener(() => clicks.Add("locked"));
        rig.Layout();
        return new ScrollList { View = view, First = first, Locked = locked, Clicks = clicks };
    }

    [Fact]
    public void ScrollView_ItemsStartAtTheTopAndAreClickable()
    {
        using var rig = new UiRig();
        var list = MakeList(rig);

        // The view's top is at 210 and the item sits 20 below it, giving y 230; centred at 640 and
        // 200 wide it starts at x 540. The largest offset is the content minus the view, 1000 -
        // 300 = 700.
        LayoutTests.AssertRect(new Rect(540, 230, 200, 60), list.First.ScreenRect);
        Assert.Equal(700f, list.View.MaxOffset, 3);
        rig.Host.Click("first");

        Assert.Equal(["first"], list.Clicks);
    }

    /// <summary>
    /// Dragging upwards raises the offset. In the 1920×1080 window the UI is 1.5 times larger, so
    /// 150 pixels scroll by 100 units, and a drag of 2000 pixels stops at the maximum of 700.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, 100)]
    [InlineData(1920, 1080, 150, 100)]
    [InlineData(1280, 720, 2000, 700)]
    public void Drag_StartingOnAButtonInsideAScrollView_ScrollsInsteadOfClicking(float width, float height, float dragPixels, float offset)
    {
        using var rig = new UiRig(width, height);
        var list = MakeList(rig);
        var start = list.First.ScreenRect.Center;

        rig.Press(start);
        rig.DragTo(start - new Vector2(0, dragPixels), 8);
        rig.Release();

        // The press began on the button, but once it turns into a scroll the button must lose both
        // the click and its pressed state.
        Assert.Empty(list.Clicks);
        Assert.Equal(offset, list.View.ScrollOffset, 3);
        Assert.False(list.First.IsPressed);
    }

    /// <summary>
    /// The locked item takes no clicks itself, yet a press on it must still reach the scroll view
    /// behind it.
    /// </summary>
    [Fact]
    public void Drag_StartingOnALockedItemInsideAScrollView_StillScrolls()
    {
        using var rig = new UiRig();
        var list = MakeList(rig);
        var start = list.Locked.ScreenRect.Center;

        rig.Press(start);
        rig.DragTo(start - new Vector2(0, 120), 6);
        rig.Release();

        Assert.Equal(120f, list.View.ScrollOffset, 3);
        Assert.Empty(list.Clicks);
    }

    [Fact]
    public void Scroll_MovesTheItemsAndClipsThoseOutOfView()
    {
        using var rig = new UiRig();
        var list = MakeList(rig);
        list.View.ScrollBy(100);
        rig.Layout();

        LayoutTests.AssertRect(new Rect(540, 130, 200, 60), list.First.ScreenRect);
        // At offset 100 the first item spans y 130 to 190, above the view's top edge at 210. The
        // point at y 215 now lies on the locked item, which spans 210 to 270, so nothing is
        // recorded.
        rig.Host.ClickAt(new Vector2(640, 215));
        Assert.Empty(list.Clicks);

        list.View.ScrollBy(-100);
        // Follows the scroll without a Layout call between, so the click itself has to work with
        // the new offset, where the first item is back at y 260.
        rig.Host.ClickAt(new Vector2(640, 260));
        Assert.Equal(["first"], list.Clicks);
    }

    [Fact]
    public void Wheel_OverTheContent_ScrollsByStepsWithinBounds()
    {
        using var rig = new UiRig();
        var list = MakeList(rig);
        rig.Host.Input.MousePosition = new Vector2(640, 400);

        // One wheel step is 60 units and a negative value scrolls down, so -2 gives 120.
        // Afterwards 5 steps up would give -180 and stop at 0, and 100 steps down stop at 700.
        rig.Host.Input.Scroll(-2);
        rig.Layout();
        Assert.Equal(120f, list.View.ScrollOffset, 3);

        rig.Host.Input.Scroll(5);
        rig.Layout();
        Assert.Equal(0f, list.View.ScrollOffset, 3);

        rig.Host.Input.Scroll(-100);
        rig.Layout();
        Assert.Equal(700f, list.View.ScrollOffset, 3);

        // Away from the view the wheel is ignored; over it, 3 steps up would have changed 700 to
        // 520.
        rig.Host.Input.MousePosition = new Vector2(20, 20);
        rig.Host.Input.Scroll(3);
        rig.Layout();
        Assert.Equal(700f, list.View.ScrollOffset, 3);
    }

    // A 220×20 slider from 0 to 10: its track runs from x 540 to 740 at 1280×720.
    [Theory]
    [InlineData(1280, 720, 540, 0)]
    [InlineData(1280, 720, 640, 5)]
    [InlineData(1280, 720, 690, 7.5f)]
    [InlineData(1280, 720, 532, 0)]
    [InlineData(1280, 720, 748, 10)]
    [InlineData(1920, 1080, 960, 5)]
    [InlineData(1920, 1080, 1035, 7.5f)]
    public void Slider_PressSetsTheValueUnderThePointer(float width, float height, float x, float value)
    {
        using var rig = new UiRig(width, height);
        var slider = rig.AddCentered<Slider>("volume", new Vector2(220, 20), configure: s => s.MaxValue = 10);
        rig.Layout();

        // The track starts 10 px inside each end, so x 690 is 150 of 200 along it, or 7.5. At 532
        // and 748 the press is on the slider but beyond the track and is held at 0 and 10. At
        // 1920×1080 the track runs from 810 to 1110, so 1035 again gives 7.5.
        rig.Press(new Vector2(x, slider.ScreenRect.Center.Y));
        rig.Release();

        Assert.Equal(value, slider.Value, 3);
    }

    /// <summary>
    /// The press at 560 gives 20 / 200 × 10 = 1. Once pressed, the slider follows x even when the
    /// pointer leaves its rectangle, and y does not matter. The two-step drag past the end reports
    /// 10 once, since listeners hear of changes and not of frames.
    /// </summary>
    [Fact]
    public void Slider_Drag_FollowsThePointerAndNotifiesEachChange()
    {
        using var rig = new UiRig();
        var slider = rig.AddCentered<Slider>("volume", new Vector2(220, 20), configure: s => s.MaxValue = 10);
        var seen = new List<float>();
        slider.AddListener(seen.Add);

        rig.Press(new Vector2(560, 360));
        rig.DragTo(new Vector2(1000, 500), 2);
        rig.DragTo(new Vector2(640, 100), 1);
        rig.Release();

        Assert.Equal(5f, slider.Value, 3);
        Assert.Equal([1f, 10f, 5f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Slider_NotInteractable_IgnoresThePointer()
    {
        using var rig = new UiRig();
        var slider = rig.AddCentered<Slider>("volume", new Vector2(220, 20), configure: s =>
        {
            s.MaxValue = 10;
            s.Interactable = false;
        });

        // On a slider that takes input, this press would have given 8.
        rig.Press(new Vector2(700, 360));
        rig.Release();

        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// The slider starts at 0, so -5 and NaN, which both end at 0, change nothing and must not
    /// notify. 15 is held at 10 and notifies once.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(15f, 10f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void Slider_Value_IsClampedToItsRange(float set, float expected)
    {
        using var rig = new UiRig();
        var slider = rig.AddCentered<Slider>("volume", new Vector2(220, 20), configure: s => s.MaxValue = 10);
        var notified = 0;
        slider.AddListener(_ => notified++);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected / 10f, slider.Normalized, 5);
        Assert.Equal(expected == 0f ? 0 : 1, notified);
    }

    /// <summary>
    /// The silent way of setting a value skips the listeners but not the range: 12 still becomes
    /// 10.
    /// </summary>
    [Fact]
    public void Slider_SetValueWithoutNotify_ChangesTheValueSilently()
    {
        using var rig = new UiRig();
        var slider = rig.AddCentered<Slider>("volume", new Vector2(220, 20), configure: s => s.MaxValue = 10);
        var notified = 0;
        slider.AddListener(_ => notified++);

        slider.SetValueWithoutNotify(12f);

        Assert.Equal(10f, slider.Value);
        Assert.Equal(0, notified);
    }

    /// <summary>
    /// Collects the text handed over when an edit ends. A limit of 0 means no limit.
    /// </summary>
    private static (InputField Field, List<string> Ended) AddField(UiRig rig, int limit)
    {
        var ended = new List<string>();
        var field = rig.AddCentered<InputField>("name", new Vector2(300, 40), configure: f => f.CharacterLimit = limit);
        field.AddEndEditListener(ended.Add);
        return (field, ended);
    }

    [Fact]
    public void InputField_TypedText_StopsAtTheCharacterLimitAndBackspaceRemovesTheLast()
    {
        using var rig = new UiRig();
        var (field, ended) = AddField(rig, 5);
        var changes = new List<string>();
        field.AddChangedListener(changes.Add);

        rig.Host.Click("name");
        Assert.True(field.IsFocused);
        Assert.Same(field, rig.World.Ui.Focused);

        // Eight characters arrive together and only the first five fit. The change list below
        // expects a single entry, "abcde", so text taken in together is reported once and not per
        // character.
        rig.Host.Input.Type("abcdefgh");
        rig.Layout();
        Assert.Equal("abcde", field.Value);

        rig.Host.Tap(Key.Backspace);
        Assert.Equal("abcd", field.Value);

        rig.Host.Input.Type("xyz");
        rig.Layout();
        Assert.Equal("abcdx", field.Value);

        // Backspace and "q" arrive in the same frame. Removing first turns "abcdx" into "abcd" and
        // leaves room for "q"; adding first would refuse "q" at the limit and end with "abcd".
        rig.Host.Input.Press(Key.Backspace);
        rig.Host.Input.Type("q");
        rig.Layout();
        rig.Host.Input.Release(Key.Backspace);
        rig.Layout();
        Assert.Equal("abcdq", field.Value);

        Assert.Equal(["abcde", "abcd", "abcdx", "abcdq"], changes);
        Assert.Empty(ended);
    }

    [Fact]
    public void InputField_BackspaceOnEmptyAndControlCharacters_ChangeNothing()
    {
        using var rig = new UiRig();
        var (field, _) = AddField(rig, 0);
        rig.Host.Click("name");

        rig.Host.Tap(Key.Backspace);
        // A tab, a newline and a backspace character inside the typed text are dropped. The
        // backspace character must not delete either, or the "b" would be missing; only the key
        // does that.
        rig.Host.Input.Type("a\tb\n\u0008c");
        rig.Layout();

        Assert.Equal("abc", field.Value);
    }

    /// <summary>
    /// Escape ends the edit just as Enter does and keeps the text; it does not restore what was
    /// there before. The later "zz" must not reach the field, and the end is reported once.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void InputField_EnterOrEscape_EndsTheEditAndIgnoresLaterTyping(Key key)
    {
        using var rig = new UiRig();
        var (field, ended) = AddField(rig, 10);
        rig.Host.Click("name");
        rig.Host.Input.Type("ann");
        rig.Layout();

        rig.Host.Tap(key);
        rig.Host.Input.Type("zz");
        rig.Layout();

        Assert.Equal(["ann"], ended);
        Assert.False(field.IsFocused);
        Assert.Null(rig.World.Ui.Focused);
        Assert.Equal("ann", field.Value);
    }

    [Fact]
    public void InputField_PressElsewhere_EndsTheEdit()
    {
        using var rig = new UiRig();
        var (field, ended) = AddField(rig, 10);
        rig.Host.Click("name");
        rig.Host.Input.Type("bo");
        rig.Layout();

        // Nothing lies at this point, so the press on empty space alone has to end the edit and
        // hand over the text.
        rig.Host.ClickAt(new Vector2(10, 10));

        Assert.Equal(["bo"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void InputField_NotFocused_IgnoresTyping()
    {
        using var rig = new UiRig();
        var (field, _) = AddField(rig, 10);

        rig.Host.Input.Type("hello");
        rig.Layout();

        Assert.Equal("", field.Value);
    }

    [Fact]
    public void InputField_HiddenWhileFocused_LosesFocus()
    {
        using var rig = new UiRig();
        var (field, _) = AddField(rig, 10);
        rig.Host.Click("name");

        // The field is hidden without any input, so the next frame has to notice it and drop the
        // editing focus both on the field and on the UI.
        field.Owner.SetActive(false);
        rig.Layout();

        Assert.False(field.IsFocused);
        Assert.Null(rig.World.Ui.Focused);
    }

    /// <summary>
    /// The limit also holds for text set from code, not only for typing. With 0 the full text is
    /// kept, and null becomes an empty string, so Value reads back as text.
    /// </summary>
    [Theory]
    [InlineData(5, "toolongname", "toolo")]
    [InlineData(0, "toolongname", "toolongname")]
    [InlineData(5, null, "")]
    public void InputField_Value_IsCutToTheLimit(int limit, string? set, string expected)
    {
        using var rig = new UiRig();
        var (field, _) = AddField(rig, limit);

        field.Value = set!;

        Assert.Equal(expected, field.Value);
    }
}
