using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Fits the camera so the board fills the view area of the screen, and pans it sideways when the
/// player drags over the view.
/// </summary>
public class ViewAreaSetter : Component
{
    /// <summary>The screen rectangle the board must fit in, in the UI's units (576 x 1024 screen).</summary>
    public Rect viewArea = new(0, 0, Renderer.ReferenceWidth, Renderer.ReferenceHeight);
    /// <summary>Height of the UI canvas that holds the view area, in the same units.</summary>
    public float canvasHeight = Renderer.ReferenceHeight;
    public float clampXPos = 2f;
    public Camera? mainCam;

    private bool _dragging;
    private float _lastX;

    /// <summary>The fit factor of the last set-up: screen units per board pixel.</summary>
    public float fit { get; private set; } = 1f;

    public void SetUp((int x, int y) mapSize)
    {
        // A camera given beforehand wins (a scene being built has no enabled camera to find yet).
        if (mainCam == null || mainCam.IsDestroyed) mainCam = Camera.main;
        var scale = transform.lossyScale.X;
        if (scale == 0f) scale = 1f;
        var viewW = viewArea.width / scale;
        var viewH = viewArea.height / scale;
        var boardW = Math.Max(1, mapSize.x) * 100f;
        var boardH = Math.Max(1, mapSize.y) * 100f;
        fit = Math.Min(viewW / boardW, viewH / boardH);
        if (!(fit > 0f) || !float.IsFinite(fit))
        {
            Log.Warning($"The view area {viewArea.width} x {viewArea.height} cannot hold a board; the camera was left as it was.");
            fit = 1f;
            return;
        }
        if (mainCam == null)
        {
            Log.Warning("There is no camera to fit to the board.");
            return;
        }
        mainCam.orthographicSize = canvasHeight * 0.5f * 0.01f / fit;
        var p = mainCam.transform.localPosition;
        mainCam.transform.localPosition = new Vector2(p.X, -0.75f / fit);
    }

    protected override void OnUpdate()
    {
        var pointer = Input.pointerPosition;
        // A press on a popup or a button over the board is theirs, not a pan.
        if (Input.pointerDown && viewArea.Contains(pointer) && !EventSystem.IsPointerOverUI(pointer))
        {
            _dragging = true;
            _lastX = pointer.X;
        }
        else if (_dragging && Input.pointerHeld)
        {
            Drag(pointer.X - _lastX);
            _lastX = pointer.X;
        }
        if (!Input.pointerHeld) _dragging = false;
    }

    /// <summary>One drag movement of so many screen pixels sideways.</summary>
    public void Drag(float deltaXPixels)
    {
        var cam = mainCam ?? Camera.main;
        if (cam == null || deltaXPixels == 0f) return;
        var p = cam.transform.localPosition;
        var x = Math.Clamp(p.X - deltaXPixels / 100f, -clampXPos, clampXPos);
        cam.transform.localPosition = new Vector2(x, p.Y);
    }
}
