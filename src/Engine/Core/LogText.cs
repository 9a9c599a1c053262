using System.Buffers;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A log message written as an interpolated text, put together in a rented buffer instead of a string of its own:
/// the text reads exactly as the same interpolation made a string would (current culture, the values' own formats).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    char[] _chars;
    int _length;

    public LogText(int literalLength, int formattedCount)
    {
        _chars = ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 16));
        _length = 0;
    }

    /// <summary>The text so far.</summary>
    public readonly ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Room(value.Length);
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted(string? value, int alignment) => AppendFormatted(value.AsSpan(), alignment);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment)
    {
        int pad = Math.Abs(alignment) - value.Length;
        if (pad <= 0)
        {
            AppendFormatted(value);
            return;
        }
        if (alignment < 0) AppendFormatted(value);
        Room(pad);
        _chars.AsSpan(_length, pad).Fill(' ');
        _length += pad;
        if (alignment > 0) AppendFormatted(value);
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // optimised from the first call: unoptimised code boxes a number to ask it to write itself
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out written, format, null)) Grow(_chars.Length);
            _length += written;
            return;
        }
        AppendFormatted((value is IFormattable f ? f.ToString(format, null) : value?.ToString()).AsSpan());
    }

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = _length;
        AppendFormatted(value, format);
        int pad = Math.Abs(alignment) - (_length - start);
        if (pad <= 0) return;
        Room(pad);
        if (alignment > 0)
        {
            // right-aligned: the value moves behind its padding
            _chars.AsSpan(start, _length - start).CopyTo(_chars.AsSpan(start + pad));
            _chars.AsSpan(start, pad).Fill(' ');
        }
        else _chars.AsSpan(_length, pad).Fill(' ');
        _length += pad;
    }

    /// <summary>Gives the buffer back; the text is gone afterwards.</summary>
    public void Clear()
    {
        var chars = _chars;
        _chars = Array.Empty<char>();
        _length = 0;
        if (chars.Length > 0) ArrayPool<char>.Shared.Return(chars);
    }

    void Room(int more)
    {
        if (_length + more > _chars.Length) Grow(more);
    }

    void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_chars.Length * 2, _length + more));
        _chars.AsSpan(0, _length).CopyTo(bigger);
        if (_chars.Length > 0) ArrayPool<char>.Shared.Return(_chars);
        _chars = bigger;
    }
}
