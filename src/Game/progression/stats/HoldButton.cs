namespace Kavo.Stats;

/// <summary>
/// A button that fires <see cref="onClick"/> once when pressed and then, after 0.25 s, every 0.1 s while the
/// pointer stays down on it. Release, leaving the button, or the button turning non-interactable (the coins
/// ran short) ends the repeats. It draws its three looks by swapping the sprite of one image, and takes its
/// press and release from the <see cref="PointerRelay"/> on its object.
/// </summary>
public sealed class HoldButton : Component
{
    public const float FirstRepeatDelay = 0.25f;
    public const float RepeatInterval = 0.1f;

    /// <summary>The button's image, its three looks and its state.</summary>
    public sealed class ButtonValues
    {
        public UIImage? image;
        public UISprite? normalImage;
        public UISprite? pressedImage;
        public UISprite? disabledImage;
        public bool interactable = true;
        public bool isPressed;

        public void Down()
        {
            isPressed = true;
            Show(pressedImage);
        }

        public void Up()
        {
            isPressed = false;
            Show(interactable ? normalImage : disabledImage);
        }

        /// <summary>The image takes pointer hits only while interactable.</summary>
        public void SetInteractable(bool value)
        {
            if (image != null) image.RaycastTarget = value;
            interactable = value;
            Show(!interactable ? disabledImage : isPressed ? pressedImage : normalImage);
        }

        private void Show(UISprite? sprite)
        {
            if (image != null) image.Sprite = sprite;
        }
    }

    public ButtonValues buttonValues = new();

    /// <summary>Repeat on real time: for a button on a screen shown over the paused game. Off by default, when
    /// the repeats run on game time and wait while the game is paused.</summary>
    public bool useUnscaledTime;

    private RoutineHandle? _hold;

    public HoldButton() => onClick = new UIEvent(this, nameof(onClick));

    /// <summary>The actions fired on the press and on each repeat.</summary>
    public UIEvent onClick { get; }

    public bool interactable
    {
        get => buttonValues.interactable;
        set => buttonValues.SetInteractable(value);
    }

    /// <summary>True while a hold is repeating.</summary>
    public bool IsHolding => _hold is { IsRunning: true };

    protected override void Start()
    {
        var relay = GetComponent<PointerRelay>() ?? SceneObject.AddComponent<PointerRelay>();
        relay.OnDown.AddListener(OnHoldBegin);
        relay.OnUp.AddListener(OnHoldEnd);
        relay.OnExit.AddListener(OnHoldEnd);
    }

    public void OnHoldBegin()
    {
        if (!interactable) return;
        _hold?.Stop();
        _hold = StartRoutine(HoldEnum());
        buttonValues.Down();
    }

    public void OnHoldEnd()
    {
        if (_hold == null) return;
        _hold.Value.Stop();
        buttonValues.Up();
    }

    private IEnumerator<Wait> HoldEnum()
    {
        onClick.Invoke();
        yield return Pause(FirstRepeatDelay);
        while (Input.PointerHeld && interactable)
        {
            onClick.Invoke();
            yield return Pause(RepeatInterval);
        }
    }

    private Wait Pause(float seconds) => useUnscaledTime ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
}
