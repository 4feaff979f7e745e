using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Game.Services;

/// <summary>
/// A consent service on this machine. The player's choice on its form is kept in the preferences store, so
/// the form is asked once and later runs find consent already obtained. Answers come a moment later, on the
/// main thread; without a network the update fails.
/// </summary>
public class LocalConsentService : Behaviour, IConsentService
{
    /// <summary>0 = never asked, 1 = personalised ads allowed, 2 = only non-personalised ads.</summary>
    public const string ChoiceKey = "ConsentChoice";
    public const int Personalised = 1, NonPersonalised = 2;

    public float answerSeconds = 0.6f;
    /// <summary>The consent form, laid out by the scene; its buttons call <see cref="Consent"/> and <see cref="DoNotConsent"/>.</summary>
    public SceneObject? panel_form;

    private ConsentStatus _status = ConsentStatus.Unknown;
    private PrivacyOptionsRequirementStatus _privacy = PrivacyOptionsRequirementStatus.Unknown;
    private Action<ConsentError?>? _onDismissed;
    private Action? _answer;
    private float _answerIn;

    public ConsentStatus ConsentStatus => _status;
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => _privacy;
    public bool IsFormShown => panel_form is { ActiveSelf: true } && _onDismissed != null;

    protected override void Awake() => Object.KeepAcrossScenes = true;

    public void Update(ConsentRequestParameters request, Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onUpdated);
        Answer(() =>
        {
            if (!Device.Current.IsNetworkReachable)
            {
                onUpdated(new ConsentError("The consent server cannot be reached."));
                return;
            }
            // Only the debug geography decides here; a device with no geography set is treated as in the EEA.
            bool inEea = request.ConsentDebugSettings?.DebugGeography != DebugGeography.NotEEA;
            _privacy = inEea ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
            int choice = Prefs.GetInt(ChoiceKey, 0);
            _status = choice != 0 ? ConsentStatus.Obtained : inEea ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onUpdated(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (_status != ConsentStatus.Required)
        {
            Answer(() => onDismissed(_status == ConsentStatus.Unknown
                ? new ConsentError("Consent information has not been updated.")
                : null));
            return;
        }
        if (panel_form == null)
        {
            Answer(() => onDismissed(new ConsentError("No consent form is available.")));
            return;
        }
        _onDismissed = onDismissed;
        panel_form.SetActive(true);
    }

    public bool CanRequestAds() => _status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>The form's consent button.</summary>
    public void Consent() => Choose(Personalised);

    /// <summary>The form's do-not-consent button: ads may still be shown, just not personalised.</summary>
    public void DoNotConsent() => Choose(NonPersonalised);

    private void Choose(int choice)
    {
        var dismissed = _onDismissed;
        if (dismissed == null) return;
        _onDismissed = null;
        Prefs.SetInt(ChoiceKey, choice);
        _status = ConsentStatus.Obtained;
        panel_form?.SetActive(false);
        dismissed(null);
    }

    private void Answer(Action answer)
    {
        // One request at a time, as the consent step makes them.
        _answer = answer;
        _answerIn = answerSeconds;
    }

    protected override void Update()
    {
        if (_answer == null) return;
        _answerIn -= Clock.UnscaledDeltaTime;
        if (_answerIn > 0f) return;
        var answer = _answer;
        _answer = null;
        answer();
    }
}
