using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;
using static WrenchRunner.Tests.UiWindowCapture;

namespace WrenchRunner.Tests.Screens;

/// <summary>The heads-up action buttons drawn in a real window with the game's fonts (needs a display; see the README).</summary>
public sealed class ActionButtonsWindowTests
{
    /// <summary>
    /// A locked door offers the premium lock-pick; its button carries in turn the longest action label of
    /// each language. The label must end before the price chip (gem and number) begins, inside the
    /// button, in a size still easy to read; on screen no white label pixel may fall in the chip.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_premium_button_keeps_its_longest_label_clear_of_the_price_in_every_language(int width, int height)
    {
        OpenWindow("action buttons", width, height);
        try
        {
            CatalogueSprites.Register();
            using var w = new MainRoadWorld();
            using var renderer = new UiRenderer();
            renderer.Attach(w.W.World);
            UiSystem.Of(w.W.World).ScreenSize = new Vector2(width, height);
            var door = MainRoadWorld.Part(w.Vehicle(), "DoorFrontL");
            var localization = LocalizationSystem.Instance;
            // The ray would drop a target it does not see; this one is set by hand.
            w.Interaction.HandleInteraction(false);
            foreach (var language in localization.AvaliableLanguages.ToList())
            {
                localization.InitializeLocalization(language);
                var longest = ActionAssets.All.Select(a => localization.GetLocalizedString(a.GetActionName())).MaxBy(s => s.Length)!;
                w.Interaction.TryChangeCurrentInteractableObject(null);
                w.Step();
                w.Interaction.TryChangeCurrentInteractableObject(door);
                w.Step();
                var premium = w.Ui.GetComponentsInChildren<InteractionButtonUI>()
                    .Single(b => b.ActionData?.GetInteractionActionClickType() == InteractionActionClickType.PremiumClick);
                // The button pops in once its icon has loaded, which takes wall time.
                w.EnterGameContext();
                w.W.StepUntil(() => premium.Transform.LocalScale.X >= 1f);
                var label = premium._interactionButtonText!;
                label.Value = longest;
                w.Step();

                var chip = premium._premiumCostText!.RectTransform;
                var gem = chip.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
                var button = premium.GetComponent<RectTransform>()!.ScreenRect;
                var labelRect = label.RectTransform.ScreenRect;
                float scale = label.RectTransform.Canvas!.ScaleFactor;
                float labelRight = labelRect.XMin + label.Layout.Width * scale;
                var chipRect = UiRect.FromMinMax(Vector2.Min(chip.ScreenRect.Min, gem.ScreenRect.Min), Vector2.Max(chip.ScreenRect.Max, gem.ScreenRect.Max));
                string what = $"'{longest}' ({language}) at {width}x{height}";
                var image = Capture(renderer, w.W.World, $"premium-button-{language}-{width}x{height}.png");
                try
                {
                    // The label's own box (where its glyphs are drawn) and the chip's must not meet.
                    float labelTop = labelRect.Center.Y + label.Layout.Height * scale / 2f, labelBottom = labelRect.Center.Y - label.Layout.Height * scale / 2f;
                    bool apart = labelRight <= chipRect.XMin || labelRect.XMin >= chipRect.XMax || labelBottom >= chipRect.YMax || labelTop <= chipRect.YMin;
                    Assert.True(apart, $"{what} spans x {labelRect.XMin}..{labelRight}, y {labelBottom}..{labelTop}; the price {chipRect}");
                    Assert.True(labelRect.XMin >= button.XMin && labelRight <= button.XMax, $"{what} leaves the button");
                    Assert.True(chipRect.XMin >= button.XMin && chipRect.XMax <= button.XMax && chipRect.YMin >= button.YMin, $"the price leaves the button at {width}x{height}");
                    Assert.True(label.ResolvedFontSize >= HudScreensBuilder.BUTTON_NAME_MIN_SIZE, $"{what} is shrunk to {label.ResolvedFontSize}");
                    // No white label pixel inside the price; the label itself is drawn.
                    var c = chipRect;
                    Assert.Equal(0, CountBright(image, (int)c.XMin, (int)(height - c.YMax), (int)c.XMax, (int)(height - c.YMin)));
                    Assert.True(CountBright(image, (int)labelRect.XMin, (int)(height - labelTop), (int)labelRight, (int)(height - labelBottom)) > 40, $"{what} is not drawn");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
