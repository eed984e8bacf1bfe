/// <summary>
/// An optional on-screen hand cursor: it follows the pointer, shows a holding pose while the pointer is
/// pressed ("isHolding"), can hide the system cursor, and can sway with the pointer's motion. A hand on a UI
/// node is placed at the pointer on its canvas; a hand in the world is placed where <see cref="UICamera"/>
/// maps the pointer, at z = 0. No other code refers to it.
/// </summary>
public sealed class HandController : Component
{
    // ---- authored ----
    public Animator? _animator;
    public bool _hideMouse;
    public bool _swayActive;
    /// <summary>Sway angle per pixel of pointer motion, degrees.</summary>
    public float intensity = 0.5f;
    /// <summary>Sway interpolation rate, per second.</summary>
    public float smooth = 8f;
    public Camera? UICamera;

    // ---- code ----
    public Quaternion origin_rotation = Quaternion.Identity;
    public bool _isHolding;
    public UIRect? rectTransform;

    protected override void Start()
    {
        rectTransform = GetComponent<UIRect>();
        if (_hideMouse) World.Render.CursorVisible = false;
        origin_rotation = Transform.LocalRotation;
    }

    protected override void OnDestroy()
    {
        if (_hideMouse) World.Render.CursorVisible = true;
    }

    protected override void Update()
    {
        var pointer = Input.PointerPosition;
        if (rectTransform != null) rectTransform.MoveCenterTo(pointer);
        else if (UICamera != null)
        {
            var at = UICamera.ScreenToWorldPoint(new Vector3(pointer, UICamera.Near));
            Transform.Position = at with { Z = 0 };
        }

        if (Input.PointerDown) _isHolding = true;
        else if (Input.PointerUp && _isHolding) _isHolding = false;
        _animator?.SetBool("isHolding", _isHolding);

        if (!_swayActive) return;
        // Screen y grows downward; the sway's vertical axis grows upward.
        var delta = Input.PointerDelta;
        var q = origin_rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -delta.X * intensity * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -delta.Y * intensity * Mathf.Deg2Rad);
        var target = new Quaternion(0, 0, q.Z, 1);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, target, Mathf.Clamp01(Time.DeltaTime * smooth));
    }
}
