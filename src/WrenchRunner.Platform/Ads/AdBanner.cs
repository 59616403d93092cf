/*
 * Builds a banner as a bar on a canvas of its own, filled with the icon, title and tagline of the
 * next creative. The factory method assembles the whole tree, switches the canvas object off and
 * returns the component that sits on it. The caller shows or hides the banner by activating that
 * object, and can recolour the bar through the background property.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.Platform.Ads;

/// <summary>A stand-in banner: a bar across the top or bottom of the screen naming a made-up game. Hidden until shown.</summary>
internal sealed class AdBanner : Component
{
    /// <summary>
    /// Assigned by Create after the component is added, so Background can't be read or set before
    /// then.
    /// </summary>
    private Image _background = null!;

    public Color Background
    {
        get => _background.Color;
        set => _background.Color = value;
    }

    public static AdBanner Create(string adUnitId, BannerPosition position)
    {
        // One below the card's order, 29999 against 30000, so an open full-screen card covers the
        // banner.
        var canvas = Canvas.Create("[AdBanner " + adUnitId + "]", AdCard.SortOrder - 1);
        canvas.GameObject.MarkPersistent();
        var banner = canvas.GameObject.AddComponent<AdBanner>();
        var creative = AdCreative.Next();
        var bar = RectTransform.Create("Bar", canvas.RectTransform);
        bool top = position == BannerPosition.TopCenter;
        // Anchor and pivot share the same edge, so the bar grows inward from it. Any position
        // other than TopCenter lands at the bottom.
        bar.AnchorMin = new Vector2(0.5f, top ? 1 : 0);
        bar.AnchorMax = bar.AnchorMin;
        bar.Pivot = new Vector2(0.5f, top ? 1 : 0);
        bar.SizeDelta = new Vector2(1100, 120);
        banner._background = bar.GameObject.AddComponent<Image>(i => i.Color = Color.FromBytes(24, 28, 40));
        var icon = RectTransform.Create("Icon", bar);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(70, 0);
        icon.SizeDelta = new Vector2(80, 80);
        icon.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Icon(creative.Icon); i.Color = creative.Accent; });
        var label = RectTransform.Create("Label", bar);
        label.Stretch(140, 30, 10, 10);
        label.GameObject.AddComponent<Text>(t =>
        {
            t.Value = $"<b>{creative.Title}</b>  <color=#9AA4B8>{creative.Tagline}</color>";
            t.FontSize = 30;
            t.Color = Color.White;
            t.Alignment = Alignment.MiddleLeft;
            t.RaycastTarget = false;
        });
        canvas.GameObject.SetActive(false);
        return banner;
    }
}
