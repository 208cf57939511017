/*
 * Makes saving fail by locking the SQLite file from a second connection, then follows the notice
 * through one failure, its timed disappearance and a second failure with the same cause. The lock
 * is held until the test ends, so both writes meet the same error.
 */
using CityCab.Engine.Core;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using Microsoft.Data.Sqlite;

namespace CityCab.Game.Tests.GameScene;

[Collection(PlayAreaCollection.Name)]
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void A_save_that_fails_is_told_once_per_cause_without_stopping_the_game()
    {
        using var w = new PlayAreaWorld();
        w.Place();
        SaveFailureNotice notice = w.Find("PlayArea Canvas").GetComponent<SaveFailureNotice>()!;
        Assert.False(notice.panel!.activeSelf);

        // Another program takes the store's write lock and keeps it: each save now fails after the short wait.
        using var other = new SqliteConnection($"Data Source={w.store.FilePath};Pooling=False");
        other.Open();
        // Disposing the command does not end the transaction: it belongs to the connection, which
        // keeps the lock until it is disposed, before the world is.
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        int money = w.store.GetInt(SavedState.TotalMoney);
        w.store.SetInt(SavedState.TotalMoney, money + 50);
        w.host.StepFrames(1);

        Assert.True(notice.panel.activeInHierarchy);
        Assert.Equal("Progress could not be saved: the save file is in use by another program", notice.label!.text);
        Assert.False(notice.label.raycastTarget);
        // The failed write leaves the old amount in place, not the 50 more that was asked for.
        Assert.Equal(money, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1f, w.host.time.timeScale);

        // It goes by itself; the same cause again is not told a second time.
        w.host.StepSeconds(SaveFailureNotice.ShowSeconds + 0.5f);
        Assert.False(notice.panel.activeSelf);
        // A different amount from both the stored one and the first attempt, so this is a new
        // change to save.
        w.store.SetInt(SavedState.TotalMoney, money + 60);
        w.host.StepFrames(1);
        Assert.False(notice.panel.activeSelf);
        Assert.True(EngineObject.IsAlive(w.controller));
    }
}
