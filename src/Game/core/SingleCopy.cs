using System.Globalization;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>The game's side of the one-copy rule: take the data folder's lock, or tell the player a copy is already running.</summary>
public static class SingleCopy
{
    public const string AlreadyRunningMessage = "Sunside Dock is already running.\nSwitch to its window: a second copy would undo the first one's progress.";

    /// <summary>
    /// Takes the lock of <paramref name="dataDirectory"/>. Returns false, after telling the player, when another copy
    /// holds it. A folder where no lock can be made at all does not stop the game (nothing can be saved there
    /// either, which the profile holder reports): <paramref name="held"/> is then null and the result true.
    /// </summary>
    public static bool Take(string dataDirectory, out InstanceLock? held, bool tellInWindow = true)
    {
        try
        {
            held = InstanceLock.TryAcquire(dataDirectory, out int holder);
            if (held is not null) return true;
            string who = holder > 0 ? " (process " + holder.ToString(CultureInfo.InvariantCulture) + ")" : "";
            Console.Error.WriteLine(AlreadyRunningMessage.Replace("\n", who + " ") + " Data folder: " + dataDirectory);
            if (tellInWindow) MessageWindow.Show("Sunside Dock", AlreadyRunningMessage);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not take the lock of {dataDirectory}: {e.Message}");
            held = null;
            return true;
        }
    }
}
