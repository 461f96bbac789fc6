using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// A check mark at the end of each line of the objectives panel whose objective is complete; it lands with a
/// punch the moment the objective is done.
/// </summary>
/// <remarks>
/// The marks are made once, one per line the panel can hold, and only switched on and off: the panel is redrawn
/// every frame, and a mark costs nothing while its line is still open.
/// </remarks>
public sealed class QuestChecks : Component
{
    /// <summary>The marks, top line first (design-time).</summary>
    public Node[] Marks = Array.Empty<Node>();

    protected override void OnLateFrame()
    {
        var quests = GameManager.Instance?.Quest?.Quests;
        for (int i = 0; i < Marks.Length; i++)
        {
            bool done = quests is not null && i < quests.Count && quests[i].Completed;
            if (Marks[i].Active != done) Marks[i].SetActive(done);
        }
    }
}
