using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using static Velmora.frame.StepGuard;

namespace Velmora.view.cameras;

/// <summary>
/// Keeps its object on a sphere of radius <see cref="distance"/> around <see cref="target"/>, looking at it. By
/// itself it drifts slowly around the target at its current height; while the pointer is over the drag area
/// (<see cref="touchEntr"/> / <see cref="touchLeft"/>) and a drag is in progress it follows the drag: sideways
/// around the target and up and down within the pitch limits.
/// </summary>
public class RG_RotateAround : Component
{
    public Transform? target;
    public float distance;
    public float xSpeed;
    public float ySpeed;
    public float yMinLimit;
    public float yMaxLimit;
    public float rotationSpeed;
    /// <summary>Yaw: the angle around the target's vertical axis.</summary>
    public float x;
    /// <summary>Pitch.</summary>
    public float y;
    public float xx;
    public float yy;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>A drag is in progress (shared by every orbit camera).</summary>
    public static bool isDrag;
    /// <summary>The pointer is down.</summary>
    public static bool isMousePressed;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => isDrag = isMousePressed = false;

    public float counter;
    public Vector3 mouseUpPosition;
    public Vector3 mouseDownPosition;
    public float xMouseMoved;
    public float yMouseMoved;
    /// <summary>The pointer is over the drag area.</summary>
    public bool isMove;

    /// <summary>Brings <paramref name="angle"/> back by one turn at most in each direction, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    void OrbitPose()
    {
        rotation = MathUtil.Euler(y, x, 0f);
        position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    protected override void Start()
    {
        isDrag = false;
        isMove = false;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GameObject.GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        OrbitPose();
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.IsMobilePlatform && input.TouchCount > 1) isDrag = false;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        Guarded(this, static c => c.Orbit());   // a frame that cannot be done is skipped
    }

    void Orbit()
    {
        if (isMove && isDrag)
        {
            var input = Engine.Input;
            // The desktop has no touches; a touch platform would read the first finger's movement here.
            float dx = input.GetAxis("Mouse X"), dy = input.GetAxis("Mouse Y");
            x += dx * xSpeed * 0.02f;
            y -= dy * ySpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            OrbitPose();
            Transform.Rotation = rotation;
            Transform.Position = position;
        }
        else
        {
            x += rotationSpeed * Clock.DeltaTime * xSpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            OrbitPose();
            Transform.Rotation = rotation;
            Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
        }
    }

    protected override void OnGUI(GuiEvent e)
    {
        // An event that cannot be read changes nothing.
        Guarded(() =>
        {
            var input = Engine.Input;
            if (input.IsMobilePlatform && input.TouchCount >= 2) isDrag = false;
            switch (e.Type)
            {
                case GuiEventType.MouseDown:
                    mouseDownPosition = new Vector3(e.MousePosition, 0f);
                    isMousePressed = true;
                    break;
                case GuiEventType.MouseDrag:
                    CancelInvoke(nameof(StartCounting));
                    counter = 0f;
                    isDrag = true;
                    break;
                case GuiEventType.MouseUp:
                    isMousePressed = false;
                    var p = new Vector3(e.MousePosition, 0f);
                    mouseUpPosition = p;
                    xMouseMoved = MathF.Abs(p.X - mouseDownPosition.X);
                    yMouseMoved = MathF.Abs(p.Y - mouseDownPosition.Y);
                    if (xMouseMoved < 5f || yMouseMoved < 5f) isDrag = false;
                    else InvokeRepeating(nameof(StartCounting), 0.02f, 0.02f);
                    break;
            }
        });
    }

    /// <summary>Runs repeatedly after a release: the drag ends once more than 0.01 s has been counted.</summary>
    public void StartCounting()
    {
        counter += Clock.DeltaTime;
        if (counter > 0.01f) isDrag = false;
    }

    public void touchEntr() => isMove = true;
    public void touchLeft() => isMove = false;
}
