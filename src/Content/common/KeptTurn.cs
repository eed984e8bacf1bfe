namespace LaneBrawler.Content;

/// <summary>
/// A posed part's last turn and the three angles (degrees) it was made from. Most parts hold still in most
/// frames (at rest the legs, the head and the facing stay as they are), and the same angles, bit for bit,
/// make the same turn, so it is kept rather than worked out again from its sines and cosines.
/// </summary>
internal struct KeptTurn
{
    private int _a, _b, _c;
    private Quaternion _value;
    private bool _made;

    /// <summary><see cref="Mathf.Euler(float, float, float)"/> of the angles.</summary>
    public Quaternion Euler(float x, float y, float z)
    {
        if (!Holds(x, y, z)) Keep(x, y, z, Mathf.Euler(x, y, z));
        return _value;
    }

    /// <summary>A yaw about up, then a pitch about the right axis, then a roll about forward.</summary>
    public Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        if (!Holds(yaw, pitch, roll))
            Keep(yaw, pitch, roll,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad));
        return _value;
    }

    private readonly bool Holds(float a, float b, float c) =>
        _made && BitConverter.SingleToInt32Bits(a) == _a && BitConverter.SingleToInt32Bits(b) == _b
        && BitConverter.SingleToInt32Bits(c) == _c;

    private void Keep(float a, float b, float c, Quaternion value)
    {
        _a = BitConverter.SingleToInt32Bits(a);
        _b = BitConverter.SingleToInt32Bits(b);
        _c = BitConverter.SingleToInt32Bits(c);
        _value = value;
        _made = true;
    }
}
