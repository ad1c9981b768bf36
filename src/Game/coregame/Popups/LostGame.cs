/// <summary>
/// The booking of a lost game, whichever way the player leaves it (a retry, the lobby, a give-up after the
/// revive offer): a Fail once per game, which marks the level as tried and tells the missions, and the end of a
/// running win streak. A second call for the same game books nothing more.
/// </summary>
public static class LostGame
{
    public static void Book()
    {
        if (DataManager.instance is not { } store)
        {
            return;
        }

        // A Fail already booked, a pass or a quit of this game is not booked again as a loss.
        if (store.levelStats.status is not (LevelStatus.Fail or LevelStatus.Pass or LevelStatus.Quit))
        {
            store.SetLevelStatus(LevelStatus.Fail);
        }

        store.SetWinStreakCurrent(0);
    }
}
