using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>A two-look switch: the on group shows while it is on, the off group while it is off.</summary>
public sealed record ToggleButton(GameObject? EnabledGroup, GameObject? DisabledGroup)
{
    public bool IsOn => EnabledGroup?.ActiveSelf ?? false;

    public void SetBaseToggleState(bool isEnabled)
    {
        EnabledGroup?.SetActive(isEnabled);
        DisabledGroup?.SetActive(!isEnabled);
    }

    /// <summary>Each group flips its own state.</summary>
    public void HandleToggleClick()
    {
        EnabledGroup?.SetActive(!EnabledGroup.ActiveSelf);
        DisabledGroup?.SetActive(!DisabledGroup.ActiveSelf);
    }
}

/// <summary>
/// The settings panel: music and sound effects, the control layout, the look sensitivity, the graphics
/// quality, the language and the privacy dialog. Every setting belongs to its service, which saves it
/// with the game; the panel reads them when it opens and hands each change on. Game thread only.
/// </summary>
public sealed class SettingsScreenUI : Component
{
    internal const float POP_SECONDS = 0.25f;

    /// <summary>The sensitivity at the scrollbar's far end, and what a sensitivity of 0 or less is read as.</summary>
    internal const float MAX_SENSITIVITY = 120f;
    internal const float MIN_SENSITIVITY = 0.1f;

    internal RectTransform? _settingsPanel;
    internal GameObject? _restorePurchasesButtonObject;
    internal Scrollbar? _sensitivitySlider;
    internal Text? _currentQualityText;
    internal ToggleButton _musicToggle = new(null, null);
    internal ToggleButton _sfxToggle = new(null, null);
    internal ToggleButton _altControllsToggle = new(null, null);

    public bool IsOpen { get; private set; }

    protected override void OnEnabled() => LocalizationSystem.e_OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisabled() => LocalizationSystem.e_OnLanguageChanged -= OnLanguageChanged;

    /// <summary>Pops the panel open (filled from the services) or closed.</summary>
    public void HandleSettingsPanel(bool enablePanel)
    {
        IsOpen = enablePanel;
        if (_settingsPanel is not { } panel) return;
        if (enablePanel)
        {
            FillPanel();
            panel.GameObject.SetActive(true);
        }
        panel.KillTweens();
        panel.LocalScale = enablePanel ? Vector2.Zero : Vector2.One;
        panel.ScaleTo(enablePanel ? 1f : 0f, POP_SECONDS).OnComplete(() =>
        {
            panel.GameObject.SetActive(enablePanel);
            panel.KillTweens();
        });
    }

    public void OnMusicToggleClicked()
    {
        _musicToggle.HandleToggleClick();
        if (Sound is { } sound) sound.HandleMusic(!sound.IsMusicEnabled);
    }

    public void OnSfxToggleClicked()
    {
        _sfxToggle.HandleToggleClick();
        if (Sound is { } sound) sound.HandleSfx(!sound.IsSfxEnabled);
    }

    /// <summary>Switches between the standard and the alternative control layout.</summary>
    public void OnAltControllsToggleClicked()
    {
        _altControllsToggle.HandleToggleClick();
        if (PlayerInputSystem.Instance.IsAlive()) PlayerInputSystem.Instance.ChangeControllerType();
    }

    /// <summary>Opens the consent dialog (it only opens for a player past its age gate).</summary>
    public void OnPrivacyButtonClicked() => Services.GDPR.GDPRMain.EnableGdprPanel();

    public void OnRestorePurchasesButtonClicked()
    {
        if (Services.IAP.InAppSystem.Instance.IsAlive()) Services.IAP.InAppSystem.Instance.RestorePurchases();
    }

    /// <summary>One language forward (true) or back; the panel's labels follow through their localised texts.</summary>
    public void OnLanguageButtonClicked(bool isNextLanguage)
    {
        if (LocalizationSystem.Instance.IsAlive()) LocalizationSystem.Instance.ChangeLanguage(isNextLanguage);
    }

    public void OnNextQualityClick() => StepQuality(+1);

    public void OnPreviousQualityClick() => StepQuality(-1);

    /// <summary>The scrollbar moved: the sensitivity becomes its value x 120 (0 or less stores 0.1).</summary>
    public void OnRotationSensitivityScrollbarValueChanged()
    {
        if (_sensitivitySlider is null || !PlayerInputSystem.Instance.IsAlive()) return;
        float sensitivity = _sensitivitySlider.Value * MAX_SENSITIVITY;
        PlayerInputSystem.Instance.ChangeRotationSensitivity(sensitivity <= 0f ? MIN_SENSITIVITY : sensitivity);
    }

    /// <summary>The quality level <paramref name="step"/> away from <paramref name="current"/>, wrapping at both ends.</summary>
    internal static QualitySettingsType WrapQuality(QualitySettingsType current, int step, int count) =>
        (QualitySettingsType)((((int)current + step) % count + count) % count);

    private static SoundSystem? Sound => SoundSystem.Instance.IsAlive() ? SoundSystem.Instance : null;

    private void FillPanel()
    {
        if (Sound is { } sound)
        {
            _musicToggle.SetBaseToggleState(sound.IsMusicEnabled);
            _sfxToggle.SetBaseToggleState(sound.IsSfxEnabled);
        }
        if (PlayerInputSystem.Instance.IsAlive())
        {
            var input = PlayerInputSystem.Instance;
            _altControllsToggle.SetBaseToggleState(input.IsAlternativeRotationControllerEnabled);
            float sensitivity = input.RotationInputSensitivity <= 0f ? MIN_SENSITIVITY : input.RotationInputSensitivity;
            // Written without the changed event, so opening the panel never stores a value back.
            _sensitivitySlider?.SetValueWithoutNotify(sensitivity / MAX_SENSITIVITY);
        }
        UpdateQualityText();
        _restorePurchasesButtonObject?.SetActive(false);
    }

    private void StepQuality(int step)
    {
        if (!GameQualitySystem.Instance.IsAlive()) return;
        var quality = GameQualitySystem.Instance;
        quality.ChangeQualitySettings(WrapQuality(quality.CurrentQualitySettings, step, quality.GetQualitySettingsTypesCount()));
        UpdateQualityText();
    }

    private void UpdateQualityText()
    {
        if (_currentQualityText is null || !GameQualitySystem.Instance.IsAlive()) return;
        _currentQualityText.Value = TopBarAnimations.Localized("ui_" + GameQualitySystem.Instance.CurrentQualitySettings.ToString().ToLowerInvariant());
    }

    // The quality label is written from code, so it follows a language change here like the fixed labels do.
    private void OnLanguageChanged(SystemLanguage language)
    {
        if (this.IsAlive() && ReferenceEquals(World, Engine.World.Current)) UpdateQualityText();
    }
}
