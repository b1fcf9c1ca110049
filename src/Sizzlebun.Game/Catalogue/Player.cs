using System.Globalization;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Storage;

namespace Sizzlebun.Game.Catalogue;

/// <summary>
/// The player's coin balance and the once-a-day reset of the daily video allowance, both kept in
/// the preference store. A "day" is 24 hours since the last stamp, not a calendar day; a clock
/// set back resets nothing. The stamp is written in one culture-independent format to the
/// second, and a stamp that does not parse is treated as absent and written anew.
/// </summary>
public class Player : Behaviour
{
    public const string GAME_LAST_OPENED = "VAOpened";
    public const string Video_Bonus_Index = "VAIndex";

    internal const string ScoreKey = "PlayerScore";
    internal const string ScoreSetKey = "IsPlayerScoreSet";
    internal const string StampFormat = "yyyy-MM-dd HH:mm:ss";
    internal const int DailyVideoAllowance = 2;

    public int score;
    public int stars;
    public int maxStars = 25;

    /// <summary>Where "now" comes from; tests move it forward.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    private PreferenceStore Store => Scene.Services.Require<PreferenceStore>();

    protected override void OnStarted()
    {
        if (Store.GetString(ScoreSetKey, "") != "True")
        {
            Store.SetInt(ScoreKey, score);
            Store.SetString(ScoreSetKey, "True");
        }
        else
        {
            score = Store.GetInt(ScoreKey, 0);
        }
        initializeDailyVideoAdCount();
        IsBonusReady();
    }

    public int GetPlayerScore() => Store.GetInt(ScoreKey, 0);

    public void SetPlayerScore(int value)
    {
        score = value;
        SavePlayerScore();
    }

    public void UpdatePlayerScore(int value)
    {
        score = unchecked(score + value);
        SavePlayerScore();
    }

    public bool DeductPlayerCoins(int value)
    {
        Log.Info("player score " + score.ToString(CultureInfo.InvariantCulture));
        // Widened, so a huge deduction cannot wrap round into a positive balance.
        var left = (long)score - value;
        if (left < 0 || left > int.MaxValue) return false;
        score = (int)left;
        SavePlayerScore();
        return true;
    }

    /// <summary>Every store write is already durable, so there is nothing further to flush.</summary>
    public void SavePlayerScore() => Store.SetInt(ScoreKey, score);

    public void IsBonusReady()
    {
        var now = Now();
        var stamp = ReadStamp(now);
        var days = (int)(now - stamp).TotalDays;
        Log.Info("days since the daily allowance was reset: " + days.ToString(CultureInfo.InvariantCulture));
        if (days >= 1) saveCurrentTime(now);
    }

    private void initializeDailyVideoAdCount()
    {
        var now = Now();
        // No stamp yet (or one that no longer parses) reads as now, which writes a fresh one.
        if (ReadStamp(now) == now) saveCurrentTime(now);
    }

    private void saveCurrentTime(DateTime now)
    {
        Store.SetString(GAME_LAST_OPENED, Format(now));
        Store.SetInt(Video_Bonus_Index, DailyVideoAllowance);
    }

    private DateTime ReadStamp(DateTime now)
    {
        var text = Store.GetString(GAME_LAST_OPENED, "");
        if (text.Length == 0) return now;
        if (DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp)) return stamp;
        Log.Warning("the daily allowance stamp '" + text + "' does not parse; a new one is written");
        return now;
    }

    // Truncated to the second, as the stamp is, so "written now" and "read back" compare equal.
    private DateTime Now()
    {
        var local = Time.GetLocalNow().DateTime;
        return new DateTime(local.Ticks - local.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
    }

    internal static string Format(DateTime time) => time.ToString(StampFormat, CultureInfo.InvariantCulture);

    private static void initArray(ref BaseItem[]? array, System.Collections.IList? list)
    {
        if (list == null || array == null) return;
        var copy = new BaseItem[list.Count];
        for (var i = 0; i < list.Count; i++)
            copy[i] = list[i] as BaseItem ?? throw new ArgumentException("element " + i + " is not a BaseItem", nameof(list));
        array = copy;
    }

    private void getData() { }
}
