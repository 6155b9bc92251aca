namespace Moonpetal.Game.Ui;

/// <summary>Numbers as the player reads them: digits grouped by three with ".".</summary>
public static class ExtensionClass
{
    public static string ToStringMoney(this long value) =>
        // The magnitude as unsigned, so the most negative value has one too.
        Group(value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value, value < 0);

    public static string ToStringMoney(this int value) => ToStringMoney((long)value);

    public static string ToStringMoney(this uint value) => Group(value, false);

    private static string Group(ulong magnitude, bool negative)
    {
        Span<char> buffer = stackalloc char[32];
        var i = buffer.Length;
        var digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0) buffer[--i] = '.';
            buffer[--i] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
            digits++;
        } while (magnitude > 0);
        if (negative) buffer[--i] = '-';
        return new string(buffer[i..]);
    }
}
