namespace Rondivex.Engine;

/// <summary>A hash of where every body of the world is, to tell whether two runs ended in exactly the same state.</summary>
public static class BodyHash
{
    /// <summary>FNV-1a over the position bits of every active rigid body, in world order, and their count.</summary>
    public static string Of(Runtime runtime)
    {
        ulong h = 14695981039346656037UL;
        int count = 0;
        void Mix(uint v)
        {
            for (int b = 0; b < 4; b++)
            {
                h ^= (v >> (8 * b)) & 0xff;
                h *= 1099511628211UL;
            }
        }
        foreach (var o in runtime.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Rigidbody>() == null) continue;
            var p = o.Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
            count++;
        }
        Mix((uint)count);
        return $"{h:x16}/{count}";
    }
}
