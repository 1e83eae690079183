using System.Globalization;

namespace Quiver;

/// <summary>One attribute row of the arrow screen: its name text, the value now and the next value (null when equal).</summary>
public readonly record struct ArrowAttributeRow(int nameText, string value1, string? value2);

/// <summary>The level block of an owned arrow: which level rows to show and what the upgrade button offers.</summary>
public readonly record struct ArrowLevelView(int level, int nowRow, int nextRow, bool hasRows, ArrowLevelView.Offer offer, int price)
{
    public enum Offer { Free, Enough, Short, Max }

    /// <summary>The next level to name; 0 when there is none (the top level, or no level rows).</summary>
    public int nextLevel => hasRows && nextRow != nowRow ? nextRow : 0;

    /// <summary>
    /// Level <paramref name="level"/> of an arrow with <paramref name="rowCount"/> level rows and the price of
    /// leaving it. Rows count from 1: level 0 shows row 1, the top level shows its own row with no next.
    /// </summary>
    public static ArrowLevelView For(int level, int rowCount, Func<int, int> costOfRow, int coins)
    {
        int now = level == 0 ? 1 : Math.Min(level, rowCount);
        int next = Math.Min(level + 1, rowCount);
        bool rows = rowCount > 0 && now >= 1;
        if (level >= rowCount || level < 0) return new(level, now, next, rows, Offer.Max, 0);
        if (level < 1) return new(level, now, next, rows, Offer.Free, 0);
        int price = costOfRow(level);
        return new(level, now, next, rows, coins < price ? Offer.Short : Offer.Enough, price);
    }
}

/// <summary>The attribute rows of an arrow kind at two level rows, and the numbers as the screen writes them.</summary>
public static class ArrowAttributes
{
    public const int DINOSAUR_ID = 9;
    public const int FISH_ID = 10;

    /// <summary>A number in its shortest general form in the invariant culture (12, 0.5, 1.25).</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rows of arrow <paramref name="arrowId"/> from the level row now and the next one.</summary>
    public static List<ArrowAttributeRow> Rows(int arrowId, TableArrowLevelInfo.Data now, TableArrowLevelInfo.Data next, Func<int, string> text)
    {
        string pts = text(Text.Point), sec = text(Text.TimeSecond), times = text(Text.Times2);
        var rows = new List<ArrowAttributeRow>();
        void Add(int name, float a, float b, string unit)
        {
            string v1 = Number(a) + unit, v2 = Number(b) + unit;
            rows.Add(new ArrowAttributeRow(name, v1, v1 == v2 ? null : v2));
        }
        if (arrowId == DINOSAUR_ID)
        {
            Add(Text.NameDPS, now.mDamage, next.mDamage, pts);
            Add(Text.NameLife, now.mLifeTime, next.mLifeTime, sec);
            Add(Text.NameBPS, now.mLauchInterval, next.mLauchInterval, sec);
            return rows;
        }
        Add(Text.NameDamage, now.mDamage, next.mDamage, pts);
        Add(arrowId == FISH_ID ? Text.NameMulti : Text.NameBounce, now.mBounce, next.mBounce, times);
        if (now.mCritical >= 1) Add(Text.NameCrit, now.mCritical, next.mCritical, "%");
        if (now.mStun >= 1) Add(Text.NameStun, now.mStun, next.mStun, "%");
        Add(Text.NameBPS, now.mLauchInterval, next.mLauchInterval, sec);
        return rows;
    }
}
