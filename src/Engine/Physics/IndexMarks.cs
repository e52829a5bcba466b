using System.Numerics;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// A mark per place in a registration list, read back in rising order: a work list that comes out in
/// registration order with no sort, whatever order things were touched in. A mark follows its item when
/// the list moves the last item into a gap.
/// </summary>
internal sealed class IndexMarks
{
    private ulong[] _words = new ulong[4];
    private int _count;

    /// <summary>How many places are marked.</summary>
    public int count => _count;

    /// <summary>Room for places below <paramref name="places"/>, so that marking in play makes nothing.</summary>
    public void EnsureCapacity(int places)
    {
        int words = (places + 63) >> 6;
        if (_words.Length < words) Array.Resize(ref _words, Math.Max(words, _words.Length * 2));
    }

    public bool IsMarked(int place)
    {
        int w = place >> 6;
        return (uint)w < (uint)_words.Length && (_words[w] & (1UL << place)) != 0;
    }

    public void Mark(int place)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(place);
        EnsureCapacity(place + 1);
        ref ulong word = ref _words[place >> 6];
        ulong bit = 1UL << place;
        if ((word & bit) != 0) return;
        word |= bit;
        _count++;
    }

    public void Unmark(int place)
    {
        int w = place >> 6;
        if ((uint)w >= (uint)_words.Length) return;
        ulong bit = 1UL << place;
        if ((_words[w] & bit) == 0) return;
        _words[w] &= ~bit;
        _count--;
    }

    /// <summary>
    /// The item at <paramref name="to"/> left and the last one, at <paramref name="last"/>, fills its place (a list's
    /// swap removal): <paramref name="to"/> takes the mark of <paramref name="last"/>, which is left unmarked. When the
    /// one that left was the last, its mark simply goes.
    /// </summary>
    public void FillFromLast(int last, int to)
    {
        bool marked = last != to && IsMarked(last);
        Unmark(to);
        Unmark(last);
        if (marked) Mark(to);
    }

    /// <summary>Adds the marked items of <paramref name="items"/> to <paramref name="into"/> in rising place order and clears every mark.</summary>
    public void Drain<T>(List<T> items, List<T> into)
    {
        if (_count == 0) return;
        var words = _words;
        for (int w = 0; w < words.Length && _count > 0; w++)
        {
            ulong bits = words[w];
            if (bits == 0) continue;
            words[w] = 0;
            _count -= BitOperations.PopCount(bits);
            int baseIndex = w << 6;
            while (bits != 0)
            {
                into.Add(items[baseIndex + BitOperations.TrailingZeroCount(bits)]);
                bits &= bits - 1;
            }
        }
    }
}
