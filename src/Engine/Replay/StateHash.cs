namespace LaneBrawler.Engine.Replay;

/// <summary>A 64-bit FNV-1a hash of a world's state: every live scene object's name, activity and position,
/// the random source's state and the game clock. Two runs that went the same way hash alike; a run that
/// went another way almost never does.</summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        ulong h = 1469598103934665603UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        if (world.Scene is { } scene)
        {
            foreach (var o in scene.Objects)
            {
                if (!o.IsAlive) continue;
                foreach (char c in o.Name) Mix(c);
                Mix(o.ActiveInHierarchy ? 1UL : 0UL);
                Vector3 p = o.Transform.Position;
                Mix(BitConverter.SingleToUInt32Bits(p.X));
                Mix(BitConverter.SingleToUInt32Bits(p.Y));
                Mix(BitConverter.SingleToUInt32Bits(p.Z));
            }
        }
        var (state, increment) = world.Random.State;
        Mix(state);
        Mix(increment);
        Mix(BitConverter.DoubleToUInt64Bits(world.Time.ScaledTimeExact));
        return h;
    }
}
