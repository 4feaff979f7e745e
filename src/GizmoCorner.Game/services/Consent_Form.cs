/*
 * Asks for user consent shortly after the scene starts and lets rewarded video begin when the
 * answer allows it. Start delays InitializeConsentForm, which sends the request;
 * OnConsentInfoUpdated then either starts ads at once or opens the form, whose callback makes the
 * last decision. The object survives scene changes, so answers that come late still find it.
 */
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Services;

/// <summary>
/// The user-consent step. The advertising service may start only once it has finished; without a network
/// at the start it never finishes, and this run has no rewarded video.
/// </summary>
public class Consent_Form : Behaviour
{
    private const float StartDelay = 1f;

    public bool consentFormShown;
    /// <summary>The consent service; the scene hands it in.</summary>
    public IConsentService? consentService;

    private Action? _initialize;

    protected override void Awake()
    {
        _initialize = InitializeConsentForm;
        Object.KeepAcrossScenes = true;
    }

    protected override void Start() => Invoke(_initialize!, StartDelay);

    public void InitializeConsentForm()
    {
        var debugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debugSettings.TestDeviceHashedIds.Add("");
        if (!Device.Current.IsNetworkReachable) return;
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        consentService?.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(ConsentError? error)
    {
        // A failed update does not block ads: they start without a form.
        if (error != null)
        {
            StartAds();
            Log.Error("Consent update error: " + error.Message);
            return;
        }

        var service = consentService;
        // A form is opened only when privacy options are required, consent is not yet obtained and
        // none was opened before.
        if (service == null
            || service.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required
            || service.ConsentStatus == ConsentStatus.Obtained
            || consentFormShown)
        {
            StartAds();
            Log.Info("Consent is not required or already obtained.");
            return;
        }

        // Set before the form is requested, so a second update answer takes the branch above
        // instead of opening another form.
        consentFormShown = true;
        Log.Info("Showing Consent Form...");
        service.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError != null)
            {
                Log.Error("Form error: " + formError.Message);
                return;
            }
            if (service.CanRequestAds())
            {
                StartAds();
                Log.Info("Consent obtained, ads can be requested.");
            }
        });
    }

    /// <summary>
    /// Does nothing while no AdsManager is registered; repeated calls are ignored by
    /// InitializeMobileAds.
    /// </summary>
    private static void StartAds() => AdsManager.instance?.InitializeMobileAds();
}
