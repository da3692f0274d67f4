using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Record numbers of a save's texts by value, for the graph writer: one open-addressed probe
/// per text. Most texts of a save are either the same few instances again (value names, empty
/// texts), found by identity before their characters are compared, or short texts met once.
/// </summary>
/// <remarks>
/// The hash is our own, four characters a step: it only spreads texts within one save and is
/// never stored, and a general dictionary's comparer calls and bucket indirection cost more
/// than the probe itself.
/// </remarks>
internal sealed class TextIdTable
{
    private const int RecentSize = 64;

    private Entry[] _entries = new Entry[256];
    private int _count;
    private readonly Entry[] _recent = new Entry[RecentSize];

    /// <summary>
    /// The number of <paramref name="text"/> or of an equal text met before; when there is none,
    /// <paramref name="newId"/> is stored as its number and <paramref name="exists"/> is false.
    /// </summary>
    public int IdOf(string text, int newId, out bool exists)
    {
        // The few instances a save repeats thousands of times (value names, empty texts) are
        // found here by identity alone, without hashing their characters.
        ref var recent = ref _recent[RuntimeHelpers.GetHashCode(text) & (RecentSize - 1)];
        if (ReferenceEquals(recent.Key, text))
        {
            exists = true;
            return recent.Id;
        }
        // Kept at most half full, so probe runs stay short.
        if (_count * 2 >= _entries.Length) Grow();
        var entries = _entries;
        var mask = entries.Length - 1;
        var hash = Hash(text);
        var i = hash & mask;
        while (true)
        {
            ref var e = ref entries[i];
            var key = e.Key;
            if (key == null)
            {
                e.Key = text;
                e.Hash = hash;
                e.Id = newId;
                _count++;
                exists = false;
                return newId;
            }
            if (ReferenceEquals(key, text) || (e.Hash == hash && string.Equals(key, text)))
            {
                // Met again: likely to come back, so remembered by identity.
                recent.Key = text;
                recent.Id = e.Id;
                exists = true;
                return e.Id;
            }
            i = (i + 1) & mask;
        }
    }

    /// <summary>Forgets every text (so none is kept alive) and keeps the table's size.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_entries);
        Array.Clear(_recent);
        _count = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(string text)
    {
        var chars = text.AsSpan();
        var wide = MemoryMarshal.Cast<char, ulong>(chars);
        var h = (ulong)text.Length * 0x9E3779B97F4A7C15UL;
        foreach (var w in wide) h = BitOperations.RotateLeft((h ^ w) * 0xFF51AFD7ED558CCDUL, 29);
        for (var i = wide.Length * 4; i < chars.Length; i++) h = BitOperations.RotateLeft((h ^ chars[i]) * 0xFF51AFD7ED558CCDUL, 29);
        // The high bits are the best mixed; the table masks the low ones.
        return (int)(h >> 32) ^ (int)h;
    }

    private void Grow()
    {
        var old = _entries;
        var entries = new Entry[old.Length * 2];
        var mask = entries.Length - 1;
        foreach (var e in old)
        {
            if (e.Key == null) continue;
            var i = e.Hash & mask;
            while (entries[i].Key != null) i = (i + 1) & mask;
            entries[i] = e;
        }
        _entries = entries;
    }

    private struct Entry
    {
        public string? Key;
        public int Hash;
        public int Id;
    }
}
