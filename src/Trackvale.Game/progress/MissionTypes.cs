namespace Trackvale.Game;

/// <summary>Kinds of run event that missions count.</summary>
public enum MissionTypes
{
    Score = 0,
    Distance = 1,
    Powerups = 2,
    Jump = 3,
    Duck = 4,
    Currency = 5,
    StartGame = 6,
}

/// <summary>Kinds of run event that the global achievements count.</summary>
public enum GlobalAchievementTypes
{
    Score = 0,
    Distance = 1,
    Powerups = 2,
    Jump = 3,
    Duck = 4,
    Currency = 5,
    StartGame = 6,
}
