using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The active, live rectangles directly under a transform, in child order, walked in place: layouts and snapping
/// views read them every frame, and a list of them would first grow in the frame a hidden panel opens in play.
/// </summary>
internal readonly struct ActiveRects(Transform parent)
{
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var _ in this) n++;
            return n;
        }
    }

    /// <summary>The <paramref name="index"/>-th of them, or null past the last.</summary>
    public RectTransform? At(int index)
    {
        int i = 0;
        foreach (var r in this)
            if (i++ == index) return r;
        return null;
    }

    public Enumerator GetEnumerator() => new(parent);

    public struct Enumerator(Transform parent)
    {
        private int _index = -1;
        private RectTransform? _current;

        public readonly RectTransform Current => _current!;

        public bool MoveNext()
        {
            while (parent != null && ++_index < parent.childCount)
            {
                if (parent.GetChild(_index) is RectTransform rt && rt.sceneObject.activeSelf && !rt.isDestroyed)
                {
                    _current = rt;
                    return true;
                }
            }
            return false;
        }
    }
}
