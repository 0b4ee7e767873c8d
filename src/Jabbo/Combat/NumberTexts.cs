using System.Globalization;

namespace Jabbo.Combat;

/// <summary>The texts of one number format, made once per amount, so a blow that repeats an amount makes no new string.</summary>
internal sealed class NumberTexts(string format)
{
    // Amounts seen in a fight are few; a run through very many starts the cache afresh rather than grow it.
    private const int Capacity = 256;
    private readonly Dictionary<int, string> _texts = new();

    public string Get(int number)
    {
        if (_texts.TryGetValue(number, out var text)) return text;
        if (_texts.Count >= Capacity) _texts.Clear();
        return _texts[number] = string.Format(CultureInfo.InvariantCulture, format, number);
    }
}
