using System.Globalization;
using LumenTide.Track;

namespace LumenTide.UI;

/// <summary>
/// The cash counter's texts. Mid-race the balance climbs by one pickup's worth at a time, so the
/// texts of the balances a race can reach are made as the level comes up: a pickup or a flip then
/// changes the counter without making a string. A balance off that ladder (a purchase, a reward,
/// a new worth) is written out as it comes.
/// </summary>
public sealed class CashLabels
{
    /// <summary>Rungs made ahead: every pickup a level may lay out, and as many flips again.</summary>
    public const int Rungs = 2 * CashPickupBuilder.PoolSize;

    private string[] texts = new string[Rungs];
    private int first, step, made;

    /// <summary>
    /// Makes the texts of <paramref name="from"/> and the <see cref="Rungs"/> balances above it,
    /// <paramref name="worth"/> apart, unless the texts at hand are those.
    /// </summary>
    public void Prepare(int from, int worth)
    {
        if (worth <= 0) return;
        if (made > 0 && step == worth && from == first) return;
        first = from;
        step = worth;
        for (int i = 0; i < Rungs; i++) texts[i] = ((long)from + (long)i * worth).ToString(CultureInfo.InvariantCulture);
        made = Rungs;
    }

    /// <summary>The text of <paramref name="cash"/>.</summary>
    public string For(int cash)
    {
        if (made > 0)
        {
            long rung = ((long)cash - first) / step;
            if (cash >= first && ((long)cash - first) % step == 0 && rung < made) return texts[rung];
        }
        return cash.ToString(CultureInfo.InvariantCulture);
    }
}
