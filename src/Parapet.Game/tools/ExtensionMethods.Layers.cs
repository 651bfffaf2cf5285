using Parapet.Engine;

namespace KestroTools;

public static partial class ExtensionMethods
{
    /// <summary>Whether the object's layer bit is set in <paramref name="layerMask"/>; the sign bit (layer 31) never counts.</summary>
    public static bool IsInLayerMask(this SceneObject obj, int layerMask) => (layerMask & (1 << obj.Layer)) > 0;

    /// <summary>The index of the highest set bit of a mask (-1 for 0), found by halving until nothing is left.</summary>
    public static int GetIndex(this int mask)
    {
        if (mask == 0)
        {
            return -1;
        }
        int halvings = 0;
        while (mask != 0)
        {
            mask /= 2;
            halvings++;
        }
        return halvings - 1;
    }
}
