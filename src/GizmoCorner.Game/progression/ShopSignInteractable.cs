using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Progression;

/// <summary>
/// The open/closed sign at the entrance. Tapping it opens or closes the shop; opening also starts the
/// clock and the first wave of customers. At day end it closes and cannot be targeted until the next day.
/// </summary>
public class ShopSignInteractable : Interactable
{
    public static Action? a_OnStartDay;

    /// <summary>The tutorial step that asks the player to open the shop.</summary>
    public const int SignTutorialStep = 10;

    public MeshRenderer? border;
    public SceneObject? openSign;
    public SceneObject? closeSign;
    public Collider? _collider;
    public Color openColor = new(0f, 1f, 0f, 1f);
    public Color closeColor = new(1f, 0f, 0f, 1f);
    public Material? _material;

    // Closing time: the sign stays shut until the next day is started, even if something still reaches it.
    private bool _dayOver;

    /// <summary>The border's own material, fetched once so colour changes stay on this sign.</summary>
    public Material? BorderMat => _material ??= border?.Material;

    public bool IsSignTap => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == SignTutorialStep;

    protected override void OnEnable()
    {
        DayManager.a_OnDayEnd += DayEnd;
        a_OnStartDay += DayStart;
    }

    protected override void OnDisable()
    {
        DayManager.a_OnDayEnd -= DayEnd;
        a_OnStartDay -= DayStart;
    }

    public override void Interact()
    {
        if (_dayOver) return;
        base.Interact();
        Saving.SavePoint("shop sign");
        if (MyHelper.IsShopOpen)
        {
            ShowClosed();
            return;
        }
        MyHelper.IsShopOpen = true;
        closeSign?.SetActive(false);
        openSign?.SetActive(true);
        SetBorder(openColor);
        CustomerSpawner.a_OnSpawnCustomersOnStart?.Invoke();
        DayManager.a_OnDayStart?.Invoke();
        if (IsSignTap) TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }

    public void DayStart()
    {
        _dayOver = false;
        if (_collider != null) _collider.Enabled = true;
    }

    public void DayEnd()
    {
        _dayOver = true;
        ShowClosed();
        if (_collider != null) _collider.Enabled = false;
    }

    private void ShowClosed()
    {
        MyHelper.IsShopOpen = false;
        closeSign?.SetActive(true);
        openSign?.SetActive(false);
        SetBorder(closeColor);
    }

    private void SetBorder(Color color)
    {
        var mat = BorderMat;
        if (mat != null) mat.Color = color;
    }
}
