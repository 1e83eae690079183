/*
 * Checks the arrow screen's calculations by calling ArrowUnlockView.For, ArrowLevelView.For and
 * ArrowAttributes directly with hand-made table rows, without booting the game. The theories
 * squeeze each result into a letter string, a tuple or one joined line and compare it whole, so a
 * surplus control or row fails just as a missing one does. Small helpers supply prices, level rows
 * and units that are easy to work out by hand. The culture test is the one that changes shared
 * state, and it puts it back.
 */
using System.Globalization;

namespace Quiver.Tests.screens;

/// <summary>The arrow screen's rules without the screen: the unlock view, the level block and the attribute rows.</summary>
public sealed class ArrowScreenRulesTests
{
    /// <summary>
    /// Short names for the conditions. They have to be constants, because attribute arguments and
    /// the switch patterns below accept nothing else.
    /// </summary>
    private const int Coin = TableArrowInfo.UnlockCondition_Coin, Day = TableArrowInfo.UnlockCondition_NewDay,
        Kill = TableArrowInfo.UnlockCondition_KillTotal, Ads = TableArrowInfo.UnlockCondition_Advertise, Free = TableArrowInfo.UnlockCondition_None;

    // controls: L lock, U free unlock, C coin button, A video button, P progress block, M coin block
    [Theory]
    [InlineData(Coin, 800, 1, 0u, 0, "CM", "", 0f)]
    [InlineData(Day, 3, 3, 0u, 0, "LP", "2/3", 2f / 3f)]
    [InlineData(Day, 3, 4, 0u, 0, "UP", "3/3", 1f)]
    [InlineData(Day, 0, 1, 0u, 0, "UP", "0/0", 1f)] // nothing to reach reads complete
    [InlineData(Kill, 400, 1, 399u, 0, "LP", "399/400", 399f / 400f)]
    [InlineData(Kill, 400, 1, 450u, 0, "UP", "450/400", 1f)] // the bar stops full
    [InlineData(Kill, -1, 1, 0u, 0, "UP", "0/-1", 1f)]
    [InlineData(Ads, 2, 1, 0u, 0, "AP", "0/2", 0f)]
    [InlineData(Ads, 2, 1, 0u, 1, "AP", "1/2", 0.5f)]
    [InlineData(Ads, 2, 1, 0u, 2, "UP", "2/2", 1f)]
    [InlineData(Free, 0, 1, 0u, 0, "U", "", 0f)]
    [InlineData(7, 50, 1, 0u, 0, "U", "", 0f)] // an unknown condition is free
    public void EachConditionShowsItsControlsCountAndBar(int condition, int cost, int highestDay, uint kills, int videos,
        string controls, string progress, float bar)
    {
        // For a day condition the days done are the highest day less one: cost 3 with highest day
        // 3 gives 2/3 and stays locked, highest day 4 gives 3/3 and opens.
        var row = new TableArrowInfo.Data { mId = 5, mUnlockCondition = condition, mUnlockCost = cost };
        var v = ArrowUnlockView.For(row, highestDay, kills, videos);
        // The letters are joined in the fixed order L, U, C, A, P, M, so the expected strings must
        // keep that order too.
        string shown = (v.showLock ? "L" : "") + (v.showUnlock ? "U" : "") + (v.showByCoin ? "C" : "") +
                       (v.showByAds ? "A" : "") + (v.showProgress ? "P" : "") + (v.showMoney ? "M" : "");
        Assert.Equal(controls, shown);
        // The new tip goes with the unlock button in every case, the free and unknown conditions
        // included.
        Assert.Equal(v.showUnlock, v.showNewTip);
        Assert.Equal(cost, v.cost);
        // Coin, free and unknown conditions have no progress block; the empty text and zero bar in
        // their rows are fillers that are not compared.
        if (!v.showProgress) return;
        Assert.Equal(progress, v.progressText);
        // Four decimals are enough here and leave room for rounding in fractions such as 2/3.
        Assert.Equal(bar, v.fraction, 4);
        // The last arm can stand for videos because the conditions without progress have already
        // returned above.
        Assert.Equal(condition switch { Day => Text.LockByDay, Kill => Text.LockByTotal, _ => Text.LockByAds }, v.conditionText);
    }

    /// <summary>
    /// A price of 100 times the row shows which row was priced: level 3 costs 300, so the current
    /// row sets the price and not the next one.
    /// </summary>
    private static int CostOfRow(int row) => row * 100;

    [Theory]
    [InlineData(0, 8, 0, ArrowLevelView.Offer.Free, 0, 1, 1, 0)]      // level 0 upgrades for nothing, both columns from row 1
    [InlineData(3, 8, 300, ArrowLevelView.Offer.Enough, 300, 3, 4, 4)]
    [InlineData(3, 8, 299, ArrowLevelView.Offer.Short, 300, 3, 4, 4)]
    [InlineData(7, 8, 5000, ArrowLevelView.Offer.Enough, 700, 7, 8, 8)]
    [InlineData(8, 8, 5000, ArrowLevelView.Offer.Max, 0, 8, 8, 0)]    // the top level has no next level
    [InlineData(12, 8, 5000, ArrowLevelView.Offer.Max, 0, 8, 8, 0)]   // beyond the rows (a cheat's level) stays on the last row
    public void LevelsPickTheirRowsAndTheUpgradeOffer(int level, int rows, int coins, ArrowLevelView.Offer offer, int price,
        int now, int next, int nextLevel)
    {
        // Level 7 of 8 pays row 7's 700 and leads to row 8. At level 8 both columns stay on row 8,
        // with price and next level 0. Level 0 also reports next level 0, although it can be
        // upgraded.
        var v = ArrowLevelView.For(level, rows, CostOfRow, coins);
        Assert.Equal((offer, price, now, next, nextLevel, true), (v.offer, v.price, v.nowRow, v.nextRow, v.nextLevel, v.hasRows));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void AnArrowWithoutLevelRowsHasNothingToShowOrBuy(int level)
    {
        // The price function throws, so the test also proves that no row is priced when there are
        // none. The 1000 coins rule out a lack of money as the reason for the missing offer.
        var v = ArrowLevelView.For(level, 0, static _ => throw new InvalidOperationException("no row to price"), 1000);
        Assert.False(v.hasRows);
        Assert.Equal((ArrowLevelView.Offer.Max, 0), (v.offer, v.nextLevel));
    }

    private static TableArrowLevelInfo.Data LevelRow(float damage, float bounce, float interval, float life, int crit, int stun) =>
        new() { mDamage = damage, mBounce = bounce, mLauchInterval = interval, mLifeTime = life, mCritical = crit, mStun = stun };

    /// <summary>
    /// Gives each known text id a short unit; an unexpected id shows as "?" and breaks the
    /// comparison. No arm returns a percent sign, so the one after critical and stun comes from
    /// ArrowAttributes itself.
    /// </summary>
    private static string Unit(int id) => id switch
    {
        Text.Point => "pts",
        Text.TimeSecond => "s",
        Text.Times2 => "x",
        _ => "?",
    };

    /// <summary>
    /// A null second value leaves out the "&gt;" part. An empty string would still print it, so the
    /// two cases can't be confused.
    /// </summary>
    private static string Render(List<ArrowAttributeRow> rows) =>
        string.Join(" | ", rows.Select(r => r.nameText + ":" + r.value1 + (r.value2 is null ? "" : ">" + r.value2)));

    /// <summary>
    /// The current value decides whether critical gets a row: arrow 1 goes from 0 to 2 and still
    /// shows none, while arrow 2 goes from 4 to 6 and does. The dinosaur has life in place of
    /// bounce, and the fish names its bounce value differently.
    /// </summary>
    public static TheoryData<int, TableArrowLevelInfo.Data, TableArrowLevelInfo.Data, string> Kinds => new()
    {
        // the plain arrow at its first levels: no critical or stun yet, bounce shown all the same
        { 1, LevelRow(10, 0, 0.35f, 2, 0, 0), LevelRow(12, 0, 0.34f, 2, 2, 0),
          $"{Text.NameDamage}:10pts>12pts | {Text.NameBounce}:0x | {Text.NameBPS}:0.35s>0.34s" },
        { 2, LevelRow(15, 5, 0.53f, 4, 4, 0), LevelRow(18, 5, 0.52f, 4, 6, 0),
          $"{Text.NameDamage}:15pts>18pts | {Text.NameBounce}:5x | {Text.NameCrit}:4%>6% | {Text.NameBPS}:0.53s>0.52s" },
        { ArrowAttributes.DINOSAUR_ID, LevelRow(20, 0, 1.5f, 6, 0, 0), LevelRow(24, 0, 1.45f, 6.5f, 0, 0),
          $"{Text.NameDPS}:20pts>24pts | {Text.NameLife}:6s>6.5s | {Text.NameBPS}:1.5s>1.45s" },
        { ArrowAttributes.FISH_ID, LevelRow(19, 4, 0.82f, 2.5f, 5, 2), LevelRow(22, 4, 0.8f, 2.5f, 6, 3),
          $"{Text.NameDamage}:19pts>22pts | {Text.NameMulti}:4x | {Text.NameCrit}:5%>6% | {Text.NameStun}:2%>3% | {Text.NameBPS}:0.82s>0.8s" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindHasItsRowsWithUnitsAndTheNextValueOnlyWhenItChanges(int id, TableArrowLevelInfo.Data now, TableArrowLevelInfo.Data next, string rows) =>
        Assert.Equal(rows, Render(ArrowAttributes.Rows(id, now, next, Unit)));

    [Fact]
    public void NumbersAreShortAndInvariantInAnyCulture()
    {
        // The culture outlives this test on its thread, so it is kept here and restored in the
        // finally block even when the assertion fails.
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a number formatted with the current culture would
            // read "0,5" and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(new[] { "12", "0.5", "1.25", "0.34", "-3" }, new[] { 12f, 0.5f, 1.25f, 0.34f, -3f }.Select(ArrowAttributes.Number));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}
