/*
 * Leads the player through the age and consent choices and keeps the answers in private fields
 * until an accept hands them to GDPRMain.HandleConsents, which stores them and closes the dialog.
 * EnableGdprPanel is the way in: it hides the three panels, refreshes the texts, builds the
 * partner rows and then shows one panel. From there the button handlers change the fields or swap
 * panels, so toggle edits survive moving back and forth but are lost if the game ends before an
 * accept. Panel swaps finish with FocusFirstButton, which works out its target from the panel that
 * is active by then.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.Services.GDPR;

/// <summary>
/// The consent dialog with its three panels: the age gate, the first-launch consent panel and the
/// data-management panel with its two toggles. Opens by itself at its scene start while any answer is
/// missing; <see cref="GDPRMain.EnableGdprPanel"/> reopens the data-management form. The age gate's OK
/// button stays locked until an age was chosen on the slider. Game thread only.
/// </summary>
public sealed class GDPRUI : Component
{
    internal const string AGE_NOT_CHOSEN_TEXT = "_ _";
    internal const string PARTNER_BULLET = "● ";
    internal static readonly Vector2 PartnerWithLinkSize = new(700, 90);
    internal const float PARTNERS_SPACING = 35f;

    /// <summary>
    /// The fields marked null! must be assigned before the scene start, because they are used
    /// without a null check. The nullable texts may stay empty and are skipped.
    /// </summary>
    internal GDPRMain _gdprMain = null!;
    internal GameObject _gdprParentPanel = null!;
    internal GameObject _gdpr1Panel = null!;
    internal GameObject _gdpr2Panel = null!;
    internal GameObject _ageControlPanel = null!;
    internal GameObject _ageControlOkButton = null!;
    internal GameObject _gdpr1ManageData = null!;
    internal VerticalLayoutGroup? _layoutGroup;
    /// <summary>
    /// In both toggle arrays index 0 is the look for "on" and index 1 the look for "off";
    /// ShowToggle relies on that order.
    /// </summary>
    internal GameObject[] _analyticsToggleGroups = new GameObject[2];
    internal GameObject[] _advertisementToggleGroups = new GameObject[2];
    internal Text? _ageText;
    internal GameObject? _partnerElementTemplate;
    internal Transform? _analyticsPartnersContent;
    internal Transform? _advertisementPartnersContent;

    internal Text? _gdpr1TopText;
    internal Text? _gdpr1Description;
    internal Text? _gdpr1PolicyPrivacy;
    internal Text? _gdpr1TermsOfService;
    internal Text? _gdpr1AcceptButton;
    internal Text? _gdpr1ManageDataButton;
    internal Text? _gdpr2TopText;
    internal Text? _gdpr2AnalyticsLabel;
    internal Text? _gdpr2AnalyticsToggleLabel;
    internal Text? _gdpr2AdvertisementLabel;
    internal Text? _gdpr2AdvertisementToggleLabel;
    internal Text? _gdpr2AcceptButton;
    internal Text? _gdpr2BackButton;
    internal Text? _analyticsToggleOn;
    internal Text? _analyticsToggleOff;
    internal Text? _advertisementToggleOn;
    internal Text? _advertisementToggleOff;
    internal Text? _ageChoiceLabel;

    /// <summary>
    /// Null until the dialog first opens, and made anew at each opening.
    /// </summary>
    private GDPRLocalization? _localization;
    /// <summary>
    /// Both consents start as true, so accepting on the consent panel without touching a toggle
    /// stores two yes answers, unless the age gate found a minor.
    /// </summary>
    private bool _analyticsConsentValue = true;
    private bool _advertisementConsentValue = true;
    private int _playerAge = 17;
    /// <summary>
    /// Stays true when the age gate is skipped, so an accept then stores the player as old enough.
    /// </summary>
    private bool _isPlayerAnAdult = true;
    private bool _partnersPanelInitialized;
    private bool _ageChosen;

    internal bool AnalyticsConsentValue => _analyticsConsentValue;

    internal bool AdvertisementConsentValue => _advertisementConsentValue;

    internal int PlayerAge => _playerAge;

    internal bool IsPlayerAnAdult => _isPlayerAnAdult;

    internal bool IsOpen => _gdprParentPanel.ActiveInHierarchy;

    protected override void OnStart()
    {
        // All three answers are needed: with one missing the services would never start, so ask again.
        if (!Prefs.HasKey(GDPRMain.ANALYTICS_CONSENT_KEY) || !Prefs.HasKey(GDPRMain.ADVERTISEMENT_CONSENT_KEY) || !Prefs.HasKey(GDPRMain.APPROPRIATE_AGE_KEY))
        {
            EnableGdprPanel(false);
        }
    }

    /// <summary>Opens the dialog: the data-management form on a second launch, else the age gate or the consent panel.</summary>
    public void EnableGdprPanel(bool isSecondLaunch)
    {
        // Clearing the panels first leaves just the one chosen below visible, whatever an earlier
        // opening left active. The parent has to be active too, or the ActiveInHierarchy checks in
        // FocusFirstButton would all fail.
        _ageControlPanel.SetActive(false);
        _gdpr1Panel.SetActive(false);
        _gdpr2Panel.SetActive(false);
        _gdprParentPanel.SetActive(true);

        // Has to come before FillTexts, since Fill reads _localization without a null check.
        _localization = new GDPRLocalization(_gdprMain.GetLocalizationData(), _gdprMain.EnableDebugMessages);
        FillTexts();
        HandlePartnersPanel();

        if (isSecondLaunch)
        {
            // The fields may hold other values than the stored ones, so both are read again from
            // the preferences; an answer counts as yes only when its stored value is 1.
            _gdpr2Panel.SetActive(true);
            _analyticsConsentValue = GDPRMain.IsAnalyticsConsent();
            _advertisementConsentValue = GDPRMain.IsAdvertisementConsent();
            ShowToggle(_analyticsToggleGroups, _analyticsConsentValue);
            ShowToggle(_advertisementToggleGroups, _advertisementConsentValue);
        }
        else if (_gdprMain.AgeControl && _gdprMain.TargetAge < (_gdprMain.IsEUPlayer ? 16 : 13))
        {
            // The gate is shown only while TargetAge is below the local limit, 16 in the EU and 13
            // elsewhere. With a TargetAge of 13 an EU player is asked (13 < 16), while a player
            // elsewhere goes straight to the consent panel (13 < 13 is false). An unreadable
            // country counts as EU.
            _ageChosen = false;
            SetAgeOkInteractable(false);
            if (_ageText is not null) _ageText.Value = AGE_NOT_CHOSEN_TEXT;
            _ageControlPanel.SetActive(true);
        }
        else
        {
            _gdpr1Panel.SetActive(true);
        }

        FocusFirstButton();
    }

    /// <summary>The manage-data button: from the consent panel to the data-management panel.</summary>
    public void OnManageDataClick()
    {
        _gdpr1Panel.SetActive(false);
        _gdpr2Panel.SetActive(true);
        // The looks are set from the fields, not from the preferences, so edits made before going
        // back show again.
        ShowToggle(_analyticsToggleGroups, _analyticsConsentValue);
        ShowToggle(_advertisementToggleGroups, _advertisementConsentValue);
        FocusFirstButton();
    }

    /// <summary>The back button: from the data-management panel to the consent panel.</summary>
    public void OnBackClick()
    {
        // The edits are kept, so the consent panel's accept button stores them as well.
        _gdpr2Panel.SetActive(false);
        _gdpr1Panel.SetActive(true);
        FocusFirstButton();
    }

    /// <summary>The age slider's value change: shows the age ("_ _" at 0) and keeps it as a whole number.</summary>
    public void HandleAgeChoice(Slider slider)
    {
        float value = slider.Value;
        if (_ageText is not null) _ageText.Value = value == 0f ? AGE_NOT_CHOSEN_TEXT : value.ToString(CultureInfo.InvariantCulture);
        // The cast drops any fraction, so the limits in OnAgeAccept compare whole years.
        _playerAge = (int)value;
        _ageChosen = true;
        SetAgeOkInteractable(true);
    }

    /// <summary>The age panel's OK: a minor consents to nothing; an adult goes on to the consent panel (or accepts all in express mode).</summary>
    public void OnAgeAccept()
    {
        // Guards the choice itself, so the handler does nothing before an age was chosen even if
        // the button could not be locked.
        if (!_ageChosen) return;
        // The limits match those that decide whether the gate is shown: at 14 a player is a minor
        // in the EU (14 <= 15) but not elsewhere (14 < 13 is false).
        bool minor = _gdprMain.IsEUPlayer ? _playerAge <= 15 : _playerAge < 13;
        if (minor)
        {
            // Nothing is stored yet: the minor still sees the consent panel, and its accept writes
            // three zeros. The keys then exist, so the dialog does not open by itself at the next
            // start.
            _analyticsConsentValue = false;
            _advertisementConsentValue = false;
            _isPlayerAnAdult = false;
        }
        if (_gdprMain.ExpressGDPRPopup && _isPlayerAnAdult)
        {
            // HandleConsents closes the dialog itself, so no panel needs switching here.
            _gdprMain.HandleConsents(true, true, true);
            return;
        }
        // Hiding the button keeps a minor away from the toggles, which could turn the two refusals
        // back into consents.
        _gdpr1ManageData.SetActive(_isPlayerAnAdult);
        _ageControlPanel.SetActive(false);
        _gdpr1Panel.SetActive(true);
        FocusFirstButton();
    }

    /// <summary>Flips one of the two consents being edited and shows its toggle's look.</summary>
    public void HandleToggleClick(bool isAnalyticsToggle)
    {
        if (isAnalyticsToggle)
        {
            _analyticsConsentValue = !_analyticsConsentValue;
            ShowToggle(_analyticsToggleGroups, _analyticsConsentValue);
        }
        else
        {
            _advertisementConsentValue = !_advertisementConsentValue;
            ShowToggle(_advertisementToggleGroups, _advertisementConsentValue);
        }
    }

    /// <summary>Both accept buttons: stores the answers being edited.</summary>
    public void OnAcceptConsentsClick() => _gdprMain.HandleConsents(_analyticsConsentValue, _advertisementConsentValue, _isPlayerAnAdult);

    /// <summary>The policy and terms links.</summary>
    public void OpenUrl(string url) => Application.OpenUrl(url);

    private void FillTexts()
    {
        Fill(_gdpr1TopText, "gdpr_help_label");
        Fill(_gdpr1Description, "gdpr1_description3");
        Fill(_gdpr1PolicyPrivacy, "gdpr_policy_privacy");
        Fill(_gdpr1TermsOfService, "gdpr_terms_of_service");
        Fill(_gdpr1AcceptButton, "gdpr_accept_terms_button");
        Fill(_gdpr1ManageDataButton, "gdpr_manage_data_button");
        Fill(_gdpr2TopText, "gdpr3_top_label");
        Fill(_gdpr2AnalyticsLabel, "gdpr_analytics_support");
        Fill(_gdpr2AnalyticsToggleLabel, "gdpr_analytics_support");
        Fill(_gdpr2AdvertisementLabel, "gdpr_advertising");
        Fill(_gdpr2AdvertisementToggleLabel, "gdpr_advertising");
        Fill(_gdpr2AcceptButton, "gdpr_accept_button");
        Fill(_gdpr2BackButton, "gdpr_back_button");
        Fill(_analyticsToggleOn, "gdpr_toggle_on");
        Fill(_advertisementToggleOn, "gdpr_toggle_on");
        Fill(_analyticsToggleOff, "gdpr_toggle_off");
        Fill(_advertisementToggleOff, "gdpr_toggle_off");
        Fill(_ageChoiceLabel, "gdpr_age_check");
    }

    private void Fill(Text? text, string key)
    {
        // A text missing from the localization becomes empty instead of keeping what the label
        // showed before.
        if (text is not null) text.Value = _localization!.GetLocalizedString(key) ?? string.Empty;
    }

    private void HandlePartnersPanel()
    {
        var partners = _gdprMain.GetPartnersDataList();
        // Leaving here does not set the flag, so a list that is empty now is tried again at the
        // next opening.
        if (partners.Count == 0 || _partnersPanelInitialized || _partnerElementTemplate is null) return;
        foreach (var partner in partners)
        {
            if (string.IsNullOrEmpty(partner.PartnerName)) continue;
            var parent = partner.IsAnalyticsPartner ? _analyticsPartnersContent : _advertisementPartnersContent;
            var element = Instantiate(_partnerElementTemplate, parent);
            // Makes the copy visible even when the template itself is kept inactive.
            element.SetActive(true);
            string text = PARTNER_BULLET + partner.PartnerName;
            if (!string.IsNullOrEmpty(partner.PartnerPolicyLink))
            {
                text += "\n" + partner.PartnerPolicyLink;
                // The link takes a second line, so the row gets its own fixed size; rows without a
                // link keep the template's.
                if (element.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = PartnerWithLinkSize;
            }
            if (element.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
        }
        if (_layoutGroup is not null) _layoutGroup.Spacing = PARTNERS_SPACING;
        // Without this flag each reopening would add the same partners again.
        _partnersPanelInitialized = true;
    }

    private static void ShowToggle(GameObject[] looks, bool on)
    {
        // An array with fewer than two entries is ignored, and an empty entry is skipped on its
        // own.
        if (looks.Length < 2) return;
        looks[0]?.SetActive(on);
        looks[1]?.SetActive(!on);
    }

    private void SetAgeOkInteractable(bool interactable)
    {
        if (_ageControlOkButton.GetComponent<Button>() is { } ok) ok.Interactable = interactable;
    }

    private void FocusFirstButton()
    {
        // Callers must switch panels first, as the active one decides the target. The two accept
        // buttons are reached through their label's parent object; if a link in that chain is
        // missing, the selection is left as it was.
        Button? target = null;
        if (_gdpr1Panel.ActiveInHierarchy) target = _gdpr1AcceptButton?.GameObject.Transform.Parent?.GameObject.GetComponent<Button>();
        else if (_gdpr2Panel.ActiveInHierarchy) target = _gdpr2AcceptButton?.GameObject.Transform.Parent?.GameObject.GetComponent<Button>();
        else if (_ageControlPanel.ActiveInHierarchy) target = _ageControlOkButton.GetComponent<Button>();
        target?.Select();
    }
}
