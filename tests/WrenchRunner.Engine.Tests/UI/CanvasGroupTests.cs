/*
 * Checks what an ancestor does to the widgets inside it: CanvasGroup combines alpha and flags down
 * the hierarchy, and RectMask cuts children off from the pointer. The first test compares the
 * evaluated group state with the alpha that reaches the collected draw items, and the second uses
 * clicks to see which button is hit.
 */
using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    [Fact]
    public void NestedGroupsMultiplyAlphaAndAGroupCanIgnoreItsParents()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("Outer", new Vector2(500, 500), new Vector2(400, 400));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        outerGroup.Interactable = false;
        var inner = RectTransform.Create("Inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = RectTransform.Create("Image", inner).GameObject.AddComponent<Image>();

        // Alpha multiplies, 0.5 * 0.5 = 0.25, while a single non-interactable group on the way up
        // is enough to turn that flag off.
        Assert.Equal(new CanvasGroup.GroupState(0.25f, false, true), CanvasGroup.Evaluate(image.GameObject));
        var items = new List<UiDrawItem>();
        ui.Ui.CollectGraphics(ui.Canvas, items);
        Assert.Equal(0.25f, items.Single(i => i.Graphic == image).Alpha);

        // Evaluation now stops at the inner group, so the outer alpha and its non-interactable
        // flag both drop out.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(new CanvasGroup.GroupState(0.5f, true, true), CanvasGroup.Evaluate(image.GameObject));
        items.Clear();
        ui.Ui.CollectGraphics(ui.Canvas, items);
        Assert.Equal(0.5f, items.Single(i => i.Graphic == image).Alpha);
    }

    [Fact]
    public void ScrolledOutRowsAreClippedFromThePointer()
    {
        using var ui = new UiFixture();
        var view = ui.Box("View", new Vector2(500, 500), new Vector2(300, 100));
        view.GameObject.AddComponent<RectMask>();
        var inside = ui.Button("Inside", Vector2.Zero, new Vector2(300, 100), view);
        // The view spans y 450..550 and this row y 350..450, so it lies wholly outside the mask.
        var outside = ui.Button("Outside", new Vector2(0, -100), new Vector2(300, 100), view);
        var below = ui.Button("Below", new Vector2(500, 400), new Vector2(300, 100));
        // Moved beneath the view on purpose: were it on top, it would take the second click even
        // if the mask clipped nothing.
        below.Transform.SetAsFirstSibling();
        var clicks = new List<string>();
        inside.OnClick.AddListener(() => clicks.Add("inside"));
        outside.OnClick.AddListener(() => clicks.Add("outside"));
        below.OnClick.AddListener(() => clicks.Add("below"));

        ui.Click(new Vector2(500, 500));
        ui.Click(new Vector2(500, 400));

        Assert.Equal(["inside", "below"], clicks);
    }
}
