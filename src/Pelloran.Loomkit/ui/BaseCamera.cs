using Pelloran.Bramble;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A perspective camera whose full view shows the design height at 100 pixels per world unit;
/// follows a target (freely or kept inside a rectangle) and zooms by narrowing the field of view.
/// </summary>
public class BaseCamera : Component
{
    private const float PixelsPerUnit = 100f;
    private const float DegreesPerRadian = 57.29578f;

    protected Camera? _camera;
    private SceneObject? _focusTarget;
    private Vector3 _focusOffset;
    private Vector3 _focusPos;
    private bool _isLockCenter;
    private float _screenWidth;
    private float _screenHeight;
    protected float _zoomMax;
    protected float _zoomTarget;
    private float _zoomSpeed;
    protected bool _isInZoom;
    private int _maxRectWidth;
    private int _maxRectHight;

    public float ZoomMax => _zoomMax;

    public float ZoomTarget => _zoomTarget;

    public float ZoomSize
    {
        get => _camera?.FieldOfView ?? 0;
        set { if (_camera != null) _camera.FieldOfView = value; }
    }

    public bool IsInZoom { get => _isInZoom; set => _isInZoom = value; }

    /// <summary>The field of view (degrees) that shows <paramref name="height"/> pixels at distance <paramref name="z"/>.</summary>
    [ScriptHidden]
    public static float Fov(float height, float z) =>
        MathF.Abs(2f * MathF.Atan(height * 0.5f / PixelsPerUnit / z) * DegreesPerRadian);

    private static float DesignHeight => AppConst.DesignHeight == 0 ? 750 : AppConst.DesignHeight;

    protected override void Start()
    {
        _screenHeight = DesignHeight;
        _camera = GetComponent<Camera>();
        float z = Transform.Position.Z;
        _zoomMax = Fov(_screenHeight, z);
        if (_camera != null) _camera.FieldOfView = _zoomMax;
        _focusPos = new Vector3(0, 0, z);
        _screenWidth = ViewWidth();
    }

    // The view's width in design pixels follows the window's shape (a resized or portrait window).
    private float ViewWidth()
    {
        var screen = SceneObject.World?.Screen ?? World.Current?.Screen;
        float aspect = screen != null && screen.Height > 0 ? screen.Width / (float)screen.Height : 1334f / 750f;
        return _screenHeight * aspect;
    }

    protected override void Update()
    {
        var target = _focusTarget.OrNull();
        if (target != null)
        {
            var tp = target.Transform.Position;
            if (_isLockCenter)
            {
                _screenWidth = ViewWidth();
                float x = ClampAxis(tp.X, _screenWidth, _maxRectWidth);
                float y = ClampAxis(tp.Y, _screenHeight, _maxRectHight);
                Transform.Position = new Vector3(x, y, _focusPos.Z);
            }
            else
            {
                Transform.Position = tp + _focusOffset;
            }
        }
        if (_isInZoom && _camera != null)
        {
            var dt = SceneObject.World?.Time.DeltaTime ?? 0;
            _camera.FieldOfView -= _zoomSpeed * dt;
            if (MathF.Abs(_camera.FieldOfView) <= MathF.Abs(_zoomTarget))
            {
                _camera.FieldOfView = _zoomTarget;
                _isInZoom = false;
            }
        }
    }

    // A rectangle narrower than the view is centred in it (it is laid out round the origin):
    // clamped, it would sit against one side with blank space beside it.
    private static float ClampAxis(float v, float view, int rect)
    {
        if (rect <= view) return 0;
        float lo = (view * 0.5f - rect * 0.5f) / PixelsPerUnit;
        float hi = (rect * 0.5f - view * 0.5f) / PixelsPerUnit;
        if (v < lo) v = lo;
        if (v > hi) v = hi;
        return v;
    }

    public void LockAtFocus(SceneObject? go, bool lockCenter = false, int maxRectWidth = 0, int maxRectHeight = 0)
    {
        _focusTarget = go;
        _isLockCenter = lockCenter;
        // A null target stops the following and leaves the camera where it is.
        if (go == null) return;
        if (lockCenter)
        {
            _maxRectWidth = maxRectWidth;
            _maxRectHight = maxRectHeight;
            _focusOffset = Vector3.Zero;
        }
        else
        {
            // Keeps the present gap to the target, depth included, so the camera does not jump
            // when following starts.
            _focusOffset = Transform.Position - go.Transform.Position;
        }
    }

    public void SetCenter() => _focusTarget = null;

    public void ZoomTo(float ratio, float duration)
    {
        _focusTarget = null;
        // A ratio of 0.5 halves the visible height: at z = -10 and height 750 the target is about
        // 21.2 degrees.
        _zoomTarget = Fov(DesignHeight * (1 - ratio), Transform.Position.Z);
        // A zero duration jumps to the target on the next tick.
        _zoomSpeed = duration > 0 ? (_zoomMax - _zoomTarget) / duration : float.PositiveInfinity;
        _isInZoom = true;
    }

    public Camera? GetCamera() => _camera ?? GetComponent<Camera>();
}
