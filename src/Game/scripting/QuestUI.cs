using System.Numerics;
using System.Text;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The objectives panel of the level screen: one line per objective with its percentage, grey once completed,
/// shown while there is at least one objective. Plays a sound whenever the shown text changes.
/// </summary>
public sealed class QuestUI : Component
{
    /// <summary>Played whenever the shown text changes, including the first time it is shown (design-time).</summary>
    public AudioSource? SFXCompleteItem;

    /// <summary>Shown while there is at least one objective (design-time).</summary>
    public Node? QuestPanel;

    /// <summary>Receives the list with its colour and size markup (design-time).</summary>
    public Text? QuestBox;

    /// <summary>Game seconds of the panel's scale-in when it first appears.</summary>
    public float AppearSeconds = 0.35f;

    /// <summary>Reference pixels the panel grows by per objective line; 0 leaves the panel's designed height alone.</summary>
    public float PanelLineHeight;

    /// <summary>Reference pixels of the panel's height besides its lines (its top and bottom margins).</summary>
    public float PanelPadding;

    private string _lastText = "";
    private bool _active;

    // Reused every frame: the text is rebuilt each frame step while the quests run, and only a change allocates.
    private readonly StringBuilder _builder = new();

    /// <summary>Whether the list has been shown non-empty at least once.</summary>
    public bool HasShown => _active;

    /// <summary>Rebuilds the list's text and shows it; hides the panel while the list is empty.</summary>
    public void ShowQuests()
    {
        var quests = Quests;
        if (quests is null || quests.Count == 0)
        {
            if (QuestPanel is not null) QuestPanel.Active = false;
            return;
        }

        _active = true;
        if (QuestPanel is { Active: false } panel)
        {
            panel.Active = true;
            panel.LocalScale = Vector3.Zero;
            panel.TweenScale(Vector3.One, AppearSeconds).SetEase(Ease.OutBack);
        }

        if (PanelLineHeight > 0f && QuestPanel?.GetComponent<RectNode>() is { } rect)
            rect.Size = new Vector2(rect.Size.X, PanelPadding + quests.Count * PanelLineHeight);

        _builder.Clear();
        Append(_builder, quests);
        string shown;
        if (QuestBox is not null)
        {
            if (!_builder.Equals(QuestBox.Content.AsSpan())) QuestBox.Content = _builder.ToString();
            shown = QuestBox.Content;
        }
        else
        {
            shown = _builder.Equals(_lastText.AsSpan()) ? _lastText : _builder.ToString();
        }

        if (!string.Equals(_lastText, shown, StringComparison.Ordinal))
        {
            SFXCompleteItem?.Play();
            _lastText = shown;
        }
    }

    /// <summary>
    /// The panel's text: per objective, "&lt;color=grey&gt;" when completed or "&lt;color=white&gt;", its description,
    /// " &lt;size=16&gt;" + percentage (at least two digits) + "%&lt;/size&gt;&lt;/color&gt;\r\n".
    /// </summary>
    public string FormatQuests()
    {
        var quests = Quests;
        if (quests is null) return "";
        var sb = new StringBuilder();
        Append(sb, quests);
        return sb.ToString();
    }

    private static List<QuestTask>? Quests => GameManager.Instance?.Quest?.Quests;

    private static void Append(StringBuilder sb, List<QuestTask> quests)
    {
        foreach (var task in quests)
        {
            // A finished objective reads 100 %: a later objective re-bases its count on what is held then (cash spent
            // since), and "65 %" beside its tick would read as undone.
            int percent = task.Completed ? 100 : Percent(task.Current, task.Target);
            sb.Append(task.Completed ? "<color=grey>" : "<color=white>");
            switch (task.Quest)
            {
                case QuestTask.QuestTypes.Cash: sb.Append("- Earn $").Append(task.Target); break;
                case QuestTask.QuestTypes.Docks: sb.Append("- Open ").Append(task.Target).Append(" Docks"); break;
                case QuestTask.QuestTypes.Ships: sb.Append("- Open ").Append(task.Target).Append(" Ships"); break;
                case QuestTask.QuestTypes.Repair: sb.Append("- Fix ").Append(task.Target).Append(" Ships"); break;
                case QuestTask.QuestTypes.Destroy: sb.Append("- Break ").Append(task.Target).Append(" Boxes"); break;
            }
            sb.Append(" <size=16>");
            if (percent < 10) sb.Append('0');
            sb.Append(percent).Append("%</size></color>\r\n");
        }
    }

    /// <summary>
    /// Whole percent of <paramref name="current"/> over <paramref name="target"/> in single precision, truncated
    /// toward zero and clamped to 0..100; 0 when the quotient is not finite (a zero target). Clamping happens before
    /// the conversion, so huge quotients cannot overflow the integer.
    /// </summary>
    public static int Percent(int current, int target)
    {
        float quotient = (float)current / target;
        float percent = quotient * 100f;
        if (!float.IsFinite(percent) || percent <= 0f) return 0;
        if (percent >= 100f) return 100;
        return (int)percent;
    }
}
