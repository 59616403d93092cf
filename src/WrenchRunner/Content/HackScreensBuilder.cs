/*
 * Assembles both screens as objects under the HUD transform and wires their components; it holds
 * no state between calls. Build makes the drowning fade first and moves it to the bottom of the
 * HUD, then makes the hack screen. In both, child objects come first and the screen component
 * last, because that component is handed references to them. Both start out of sight, the hack
 * overlay by being inactive and the fade by an alpha of zero.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The overlays of the hacking game and of drowning: the hack overlay (three hearts at the top, the
/// step button at the bottom right, in the HUD's look) and the full-screen drowning fade, which lies
/// under every other part of the HUD.
/// </summary>
internal static class HackScreensBuilder
{
    internal static readonly Color HeartColor = new(0.95f, 0.22f, 0.25f);
    internal static readonly Vector2 HeartSize = new(84f);
    internal static readonly Vector2 StepButtonSize = new(200f);

    /// <summary>
    /// A null hackTool is accepted and passed to the screen unchanged, so the HUD can be built
    /// without a tool.
    /// </summary>
    public static (HackScreenUI Hack, DrowningFadeScreenUI Fade) Build(RectTransform hud, HackTool? hackTool)
    {
        var fade = BuildDrowningFade(hud);
        // Siblings are drawn in order, so index 0 puts the fade beneath whatever the HUD already
        // holds, as well as what is added later.
        fade.Transform.SetSiblingIndex(0);
        return (BuildHackScreen(hud, hackTool), fade);
    }

    private static HackScreenUI BuildHackScreen(RectTransform hud, HackTool? hackTool)
    {
        var screen = RectTransform.Create(nameof(HackScreenUI), hud);
        screen.Stretch();
        // The visible parts hang under this child rather than under the screen itself, so they can
        // be switched off while the object carrying HackScreenUI stays active.
        var overlay = RectTransform.Create("HackUi", screen);
        overlay.Stretch();

        var bar = RectTransform.Create("Hearts", overlay);
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = new Vector2(0f, -40f);
        // The width is the hearts, the 48-unit gaps between them and 32 units of padding at each
        // end. Three lives give 252 + 96 + 64 = 412.
        bar.SizeDelta = new Vector2(HeartSize.X * HackTool.LIVES + 48f * (HackTool.LIVES - 1) + 64f, HeartSize.Y + 36f);
        bar.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(36);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.PanelColor;
            i.RaycastTarget = false;
        });
        var hearts = new RectTransform[HackTool.LIVES];
        for (int i = 0; i < hearts.Length; i++)
        {
            var heart = RectTransform.Create("Heart" + i, bar);
            heart.SizeDelta = HeartSize;
            // Centres the row for any number of lives. With three, the offsets are -1, 0 and 1
            // times 132, so the hearts sit at -132, 0 and 132.
            heart.AnchoredPosition = new Vector2((i - (hearts.Length - 1) / 2f) * (HeartSize.X + 48f), 0f);
            heart.GameObject.AddComponent<Image>(img =>
            {
                img.Sprite = ProceduralSprites.Icon(SpriteIcon.Heart);
                img.Color = HeartColor;
                img.RaycastTarget = false;
            });
            hearts[i] = heart;
        }

        var step = RectTransform.Create("StepButton", overlay);
        step.AnchorMin = step.AnchorMax = new Vector2(1f, 0f);
        step.Pivot = new Vector2(1f, 0f);
        step.AnchoredPosition = new Vector2(-80f, 80f);
        step.SizeDelta = StepButtonSize;
        // Unlike the other images here, the face keeps its raycast setting, as it is the surface
        // that takes the press; the icon above it opts out so that it does not intercept the
        // pointer.
        var face = step.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = HudScreensBuilder.AccentColor;
        });
        var button = step.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = face);
        var icon = RectTransform.Create("Icon", step);
        icon.SizeDelta = new Vector2(96f);
        icon.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.ArrowLeft);
            i.Color = new Color(0.1f, 0.08f, 0.05f);
            i.RaycastTarget = false;
        });

        overlay.GameObject.SetActive(false);
        var ui = screen.GameObject.AddComponent<HackScreenUI>(h =>
        {
            h._hearts = hearts;
            h._hackUiObject = overlay.GameObject;
            h._hackTool = hackTool;
        });
        // The listener is added last because the button exists before the screen whose method it
        // calls.
        button.OnClick.AddListener(ui.OnStepClicked);
        return ui;
    }

    private static DrowningFadeScreenUI BuildDrowningFade(RectTransform hud)
    {
        var layer = RectTransform.Create(nameof(DrowningFadeScreenUI), hud);
        layer.Stretch();
        layer.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.01f, 0.04f, 0.07f);
            i.RaycastTarget = false;
        });
        // The image keeps its opaque colour and the group's alpha alone sets how dark the view is,
        // starting from fully clear.
        var group = layer.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        return layer.GameObject.AddComponent<DrowningFadeScreenUI>(d => d._drowningFadeCanvasGroup = group);
    }
}
