using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Interaction;

/// <summary>The crosshair image in the middle of the screen; the detector colours it as focus changes.</summary>
public class Crosshair : Behaviour
{
    public Image? _image;

    public static Action<Color>? a_OnSetCrosshairColor;

    /// <summary>The image, found on this object the first time it is asked for if the scene left it empty.</summary>
    public Image? _crosshair
    {
        get
        {
            if (_image == null || !_image.IsAlive) _image = GetComponent<Image>();
            return _image;
        }
    }

    protected override void OnEnable() => a_OnSetCrosshairColor += SetCrosshairColor;

    protected override void OnDisable() => a_OnSetCrosshairColor -= SetCrosshairColor;

    public void SetCrosshairColor(Color colour)
    {
        var image = _crosshair;
        if (image != null) image.Color = colour;
    }
}
