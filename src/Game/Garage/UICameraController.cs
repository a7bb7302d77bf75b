using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The garage camera: orbits the vehicle spot. One finger (the mouse on the desktop) turns it, the wheel
/// or a pinch moves it nearer or farther within fixed limits; the arrow keys and the right stick turn it
/// too. A shop can ask it to ease over to the part it sells (the wheels for rims, the roof for roofs).
/// </summary>
public sealed class UICameraController : Component
{
    public Transform? target;
    public float distance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    private float lastDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public int xLimMin = -90;
    public int xLimMax = 140;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    private float x;
    private float y;
    public float newXValue = -15f;
    public float rotateOnOff = 1f;
    public float zoomDampening = 5f;
    public float yOffset;

    /// <summary>Degrees per second the arrow keys and a full stick turn the camera.</summary>
    public float keyTurnSpeed = 90f;

    /// <summary>
    /// Screen pixels are far smaller than the touch units the speeds were tuned for; a drag across a
    /// 1080-pixel screen turns about a full circle.
    /// </summary>
    public const float DragScale = 0.1f;

    /// <summary>How quickly a focus request eases the camera over, per second (1 − e^(−rate·t) of the way).</summary>
    public const float FocusRate = 5f;

    private bool _dragging;
    private bool _focusing;
    private Vector3 _center;
    private Vector3 _centerGoal;
    private float _yawGoal;
    private float _pitchGoal;
    private float _distanceGoal;

    /// <summary>Yaw in degrees (not limited).</summary>
    public float Yaw => x;

    /// <summary>Pitch in degrees, kept within the limits.</summary>
    public float Pitch => y;

    /// <summary>The point orbited now, world space.</summary>
    public Vector3 Center => _center;

    /// <summary>True while a focus request is still easing.</summary>
    public bool Focusing => _focusing;

    protected override void Start()
    {
        y = transform.eulerAngles.X;
        x = newXValue;
        _center = _centerGoal = BaseCenter();
    }

    /// <summary>
    /// Eases the camera to look at <paramref name="offset"/> (metres from the orbited point, in the
    /// spot's frame) from a pitch and distance, and from <paramref name="yaw"/> degrees round from behind
    /// the vehicle (180 faces its front; null keeps the current angle).
    /// </summary>
    public void Focus(Vector3 offset, float? yaw, float pitch, float focusDistance)
    {
        var frame = target is not null ? target.rotation : Quaternion.Identity;
        _centerGoal = BaseCenter() + Vector3.Transform(offset, frame);
        float heading = target is not null ? target.eulerAngles.Y : 0f;
        _yawGoal = yaw is { } relative ? x + Mathf.DeltaAngle(x, heading + relative) : x;
        _pitchGoal = ClampAngle(pitch, yMinLimit, yMaxLimit);
        _distanceGoal = Math.Clamp(focusDistance, minDistance, maxDistance);
        _focusing = true;
    }

    /// <summary>Back to the whole vehicle, keeping the current angle.</summary>
    public void FocusWhole()
    {
        _centerGoal = BaseCenter();
        _yawGoal = x;
        _pitchGoal = y;
        _distanceGoal = distance;
        _focusing = true;
    }

    protected override void LateUpdate()
    {
        if (target is null || target.gameObject.IsDestroyed)
            return;

        // Scrolling up brings the camera nearer, as desktop viewers do.
        float wheel = -Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f)
        {
            distance += wheel * distance;
            _distanceGoal = distance;
        }

        distance = Math.Clamp(distance, minDistance, maxDistance);

        bool turned = TurnByTouch();
        turned |= TurnByKeys();
        FollowFocus(turned);

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = VectorMath.Euler(y, x, 0f);
        var position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + _center;
        transform.position = Vector3.Lerp(transform.position, position, Math.Clamp(cameraSpeed, 0, 1));
        transform.rotation = rotation;
    }

    /// <summary>One finger drags the view round (unless it started on a widget); two pinch the distance and turn.</summary>
    private bool TurnByTouch()
    {
        bool turned = false;
        int touches = Input.touchCount;
        if (touches == 1)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began)
                _dragging = !UiSystem.IsPointerOverUI;
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                _dragging = false;
            if (_dragging && t.phase == TouchPhase.Moved)
            {
                // Screen y grows downwards, so a drag upwards (negative) lowers the pitch.
                x += t.deltaPosition.X * DragScale * xSpeed * 0.02f;
                y += t.deltaPosition.Y * DragScale * ySpeed * 0.02f;
                turned = true;
            }
        }
        else if (touches >= 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            if (a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved)
            {
                float d = Vector2.Distance(a.position, b.position);
                distance += (a.deltaPosition - b.deltaPosition).Length() * pinchSpeed / (d > lastDist ? 10f : -10f);
                lastDist = d;
            }

            if (touches == 2)
            {
                x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
                y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
                turned = true;
            }
        }

        return turned;
    }

    /// <summary>The arrow keys and the right stick turn the view.</summary>
    private bool TurnByKeys()
    {
        float keysX = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f) + Input.GetGamepadAxis(GamepadAxis.RightX);
        float keysY = (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f) - Input.GetGamepadAxis(GamepadAxis.RightY);
        if (MathF.Abs(keysX) > 0.15f || MathF.Abs(keysY) > 0.15f)
        {
            float dt = Time.unscaledDeltaTime;
            x -= keysX * keyTurnSpeed * dt;
            y += keysY * keyTurnSpeed * 0.6f * dt;
            return true;
        }

        return false;
    }

    /// <summary>Eases the view towards a focus set by <see cref="Focus"/>; turning by hand moves the goal with it.</summary>
    private void FollowFocus(bool turned)
    {
        if (_focusing)
        {
            float k = 1f - MathF.Exp(-FocusRate * Time.unscaledDeltaTime);
            _center = Vector3.Lerp(_center, _centerGoal, k);
            if (turned)
            {
                _yawGoal = x;
                _pitchGoal = y;
            }
            else
            {
                x = Mathf.LerpUnclamped(x, _yawGoal, k);
                y = Mathf.LerpUnclamped(y, _pitchGoal, k);
            }

            distance = Mathf.LerpUnclamped(distance, _distanceGoal, k);
            if (Vector3.DistanceSquared(_center, _centerGoal) < 1e-6f && MathF.Abs(x - _yawGoal) < 0.05f && MathF.Abs(y - _pitchGoal) < 0.05f
                && MathF.Abs(distance - _distanceGoal) < 1e-3f)
            {
                _center = _centerGoal;
                _focusing = false;
            }
        }
        else
        {
            _center = _centerGoal;
        }
    }

    /// <summary>Wraps an angle once into −360..360 and clamps it to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private Vector3 BaseCenter()
        => target is null ? Vector3.Zero : target.position + new Vector3(0f, yOffset, 0f);
}
