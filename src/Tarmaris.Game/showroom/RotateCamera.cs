using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// Keeps a camera at a fixed distance from a target and eases it towards the rotation the player sets: in
/// <see cref="RotateMethod.Mouse"/> mode a horizontal drag turns the yaw (pitch stays 12 degrees), in
/// <see cref="RotateMethod.Touch"/> mode a swipe turns yaw and pitch, the pitch kept within its limits.
/// </summary>
public sealed class RotateCamera : Component
{
    public const float MousePitch = 12f;

    public Transform? target;
    public Camera? mainCamera;
    public float mouseRotateSpeed = 0.8f;
    public float touchRotateSpeed = 17.5f;
    public float slerpValue = 0.25f;
    public RotateMethod rotateMethod = RotateMethod.Mouse;
    public Vector2 swipeDirection;
    public Quaternion cameraRot;
    public Touch touch;
    public float distanceBetweenCameraAndTarget;
    public float minXRotAngle = -80f;
    public float maxXRotAngle = 80f;
    public float rotY = 204f;

    protected override void Awake() => TakeMainCamera();

    protected override void Start()
    {
        if (mainCamera is null || target is null) return;
        var offset = target.Position - mainCamera.Transform.Position;
        distanceBetweenCameraAndTarget = offset.Length();
        // Start from where the camera already looks, so the first frames ease from there into the orbit.
        cameraRot = offset.LengthSquared() > 1e-8f ? MathUtil.LookRotation(offset, Vector3.UnitY) : Quaternion.Identity;
    }

    private void TakeMainCamera() => mainCamera ??= FindWithTag("MainCamera")?.GetComponent<Camera>();

    protected override void Update()
    {
        if (rotateMethod == RotateMethod.Mouse)
        {
            if (Input.GetMouseButton(0)) rotY += Input.GetAxis("Mouse X") * mouseRotateSpeed;
            return;
        }
        if (Input.TouchCount > 0)
        {
            touch = Input.GetTouch(0);
            // Movement in bottom-left view pixels: a swipe upwards raises the pitch.
            if (touch.Phase == TouchPhase.Moved)
                swipeDirection += new Vector2(touch.DeltaPosition.X, -touch.DeltaPosition.Y) * Time.DeltaTime * touchRotateSpeed;
        }
        swipeDirection.Y = Math.Clamp(swipeDirection.Y, minXRotAngle, maxXRotAngle);
    }

    protected override void LateUpdate()
    {
        if (mainCamera is null || target is null) return;
        var wanted = rotateMethod == RotateMethod.Mouse
            ? MathUtil.FromEulerDegrees(new Vector3(MousePitch, rotY, 0))
            : MathUtil.FromEulerDegrees(new Vector3(swipeDirection.Y, -swipeDirection.X, 0));
        cameraRot = Quaternion.Slerp(cameraRot, wanted, slerpValue);
        var cam = mainCamera.Transform;
        cam.Position = target.Position + Vector3.Transform(new Vector3(0, 0, -distanceBetweenCameraAndTarget), cameraRot);
        cam.LookAt(target.Position);
    }

    /// <summary>Bound in the scene: puts the camera at the world origin.</summary>
    public void SetCamPos()
    {
        TakeMainCamera();
        if (mainCamera is not null) mainCamera.Transform.Position = Vector3.Zero;
    }
}
