/// <summary>How the game being played stands.</summary>
public enum LevelStatus
{
    OnGoing = 0,
    Pass = 1,
    Fail = 2,
    FailBomb = 3,
    FailWinStreak = 4,
    Quit = 5,
}
