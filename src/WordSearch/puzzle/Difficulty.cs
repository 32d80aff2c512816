namespace Game;

/// <summary>Board shape of the theme mode. The member names are also sent with analytics events.</summary>
public enum Difficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}
