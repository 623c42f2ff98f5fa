/*
 * Gives back the id with the smallest key first, from two parallel arrays where entries shift into
 * a hole rather than swap.
 */
using System;

namespace SteelWarden.Platform.Navigation;

/// <summary>A binary min-heap of (id, key), reused from query to query.</summary>
internal sealed class NavHeap
{
    int[] ids = new int[256];
    float[] keys = new float[256];
    int count;

    /// <summary>
    /// Only the count is reset, so the arrays keep their grown size.
    /// </summary>
    public void Clear() => count = 0;

    public void Push(int id, float key)
    {
        // Only ids is tested, so both arrays must grow together.
        if (count == ids.Length)
        {
            Array.Resize(ref ids, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            // Slots 5 and 6 both have parent 2.
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            ids[i] = ids[up]; keys[i] = keys[up];
            i = up;
        }
        ids[i] = id; keys[i] = key;
    }

    public bool TryPop(out int id, out float key)
    {
        if (count == 0) { id = -1; key = 0f; return false; }
        id = ids[0]; key = keys[0];
        // The last entry refills the hole at the root; if it was the only one, the loop ends at
        // once.
        int lastId = ids[--count];
        float lastKey = keys[count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            // The smaller child must move up, or its sibling would sit below a larger key.
            if (c + 1 < count && keys[c + 1] < keys[c]) c++;
            if (keys[c] >= lastKey) break;
            ids[i] = ids[c]; keys[i] = keys[c];
            i = c;
        }
        ids[i] = lastId; keys[i] = lastKey;
        return true;
    }
}
