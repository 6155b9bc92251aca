namespace Moonpetal.Engine.Audio;

/// <summary>The latest names, oldest first. A ring: once full, a new name takes the oldest one's place and nothing shifts.</summary>
public sealed class PlayRecord(int capacity) : IReadOnlyList<string>
{
    private readonly string[] names = new string[capacity];
    private int first;

    public int Count { get; private set; }

    public string this[int index] =>
        (uint)index < (uint)Count ? names[(first + index) % names.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(string name)
    {
        if (Count < names.Length) names[(first + Count++) % names.Length] = name;
        else
        {
            names[first] = name;
            first = (first + 1) % names.Length;
        }
    }

    public void Clear()
    {
        Array.Clear(names);
        first = 0;
        Count = 0;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
