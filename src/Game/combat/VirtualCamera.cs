/// <summary>
/// The driven camera: a lens (the field of view of the scene's camera) and a noise stage that shakes it. The
/// noise moves the camera about its rest place (its local position when it starts) by a smooth wobble whose
/// size is <see cref="amplitudeGain"/> × <see cref="amplitude"/>; a gain of 0 leaves it at rest. The wobble
/// runs on real time (a hit-stop's freeze still shakes) and stops while the game is paused. Allocates nothing per frame.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Authored: the lens.</summary>
    public Camera? lens;
    /// <summary>Authored: the noise profile, world units of wobble at gain 1.</summary>
    public float amplitude = 0.12f;
    /// <summary>Authored: the wobble's main frequency, per second.</summary>
    public float frequency = 19f;
    /// <summary>The noise stage's gain; set by the camera rig.</summary>
    public float amplitudeGain;

    /// <summary>Where the camera rests in its rig (its local position when it starts; the rig moves it to
    /// frame the fight); the noise wobbles it about this point.</summary>
    public Vector3 RestPosition { get; set; }

    /// <summary>The lens's field of view in degrees (60 without a lens).</summary>
    public float FieldOfView
    {
        get => lens != null ? lens.FieldOfView : 60f;
        set
        {
            if (lens != null) lens.FieldOfView = value;
        }
    }

    protected override void Awake() => RestPosition = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        // The wobble runs on real time, so a hit-stop's freeze still shakes; a pause holds it still.
        if (amplitudeGain == 0f || Time.TimeScale == 0f)
        {
            Transform.LocalPosition = RestPosition;
            return;
        }
        // Three incommensurate sines per axis read as noise, not as a buzz.
        float t = Time.RealTime * frequency;
        float x = MathF.Sin(t * 1.00f) * 0.6f + MathF.Sin(t * 2.31f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 1.17f + 2.1f) * 0.6f + MathF.Sin(t * 2.73f + 0.4f) * 0.4f;
        float z = MathF.Sin(t * 0.83f + 4.2f) * 0.5f;
        Transform.LocalPosition = RestPosition + new Vector3(x, y, z) * (amplitude * amplitudeGain);
    }
}
