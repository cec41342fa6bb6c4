namespace Brisolo.Platform.Engine;

/// <summary>The order in which a walk of the scene tree meets objects: roots in order, each object before its children.</summary>
internal static class TreeOrder
{
    public static int Compare(GameObject? a, GameObject? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a == null) return -1;
        if (b == null) return 1;
        var pathA = Path(a);
        var pathB = Path(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i].CompareTo(pathB[i]);
        // One is the other's ancestor, which comes first.
        return pathA.Count.CompareTo(pathB.Count);
    }

    /// <summary>Sibling indices from the root down to the object.</summary>
    private static List<int> Path(GameObject obj)
    {
        var path = new List<int>();
        for (var o = obj; o != null; o = o.Parent) path.Add(o.SiblingIndex);
        path.Reverse();
        return path;
    }
}
