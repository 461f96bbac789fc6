namespace SunsideDock.Game.Scripting;

/// <summary>One objective of the level: what is counted, the amount to reach and the progress so far.</summary>
public sealed class QuestTask
{
    public enum QuestTypes
    {
        /// <summary>Dollars: cash held when the quests are (re)activated plus every ship payment.</summary>
        Cash = 0,
        /// <summary>Docks owned at (re)activation plus one per dock slot announced.</summary>
        Docks = 1,
        /// <summary>Ship bays open at (re)activation plus one per ship slot announced.</summary>
        Ships = 2,
        /// <summary>Docks repaired since (re)activation; nothing in the game repairs docks yet.</summary>
        Repair = 3,
        /// <summary>Crates destroyed since (re)activation.</summary>
        Destroy = 4,
    }

    public QuestTypes Quest;
    public int Target;
    public int Current;

    /// <summary>Set once <see cref="Current"/> has reached <see cref="Target"/>; never cleared.</summary>
    public bool Completed;
}
