/*
 * Turns a profile into an editable model of member names and values, then emits it as a graph of
 * binary records without checking that the result is a valid profile. Call From to copy a profile,
 * With or the setters to change it, and Build to get the bytes. A new Emitter walks the model for
 * each build and reads the settings as it writes. References go out before the objects they point
 * to, so ids, record order and array length have to agree across its methods.
 */
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Core.Profile;

/// <summary>
/// Builds profile payloads the way other writers may have laid them out: other names, other ids,
/// objects inline where they are referenced, nulls one by one, and members missing or of the wrong
/// type. Member values: int, long, bool, string or null; a null level is a null array slot.
/// </summary>
public sealed class ProfilePayload
{
    public sealed record Member(string Name, object? Value);

    public string SceneClass = "DataScene";
    public string LevelClass = "DataLevel";
    public string Library = ProfileFile.LibraryName;
    /// <summary>The list inside the profile record and the level records inside the array, instead of references.</summary>
    public bool Inline;
    /// <summary>
    /// Writes one null record for each unused array slot instead of passing the whole run to
    /// WriteNulls: five records for 11 levels in 16 slots.
    /// </summary>
    public bool SingleNulls;
    public int FirstId = 1;
    public int IdStep = 1;
    /// <summary>
    /// The _size to claim, whether or not it is true; null means the real number of levels.
    /// </summary>
    public int? Size;
    /// <summary>
    /// The array length to write; null means the length a list grown by appending would have.
    /// Levels beyond a smaller length are left out.
    /// </summary>
    public int? Capacity;
    public bool ListIsNull;
    /// <summary>
    /// Written in this order. The "Levels" member is not among them, because Emit appends it.
    /// </summary>
    public List<Member> SceneMembers = [];
    public List<List<Member>?> Levels = [];

    /// <summary>
    /// Copies the values into new member lists, so later edits do not touch the scene.
    /// </summary>
    public static ProfilePayload From(DataScene scene) => new()
    {
        SceneMembers =
        [
            new("Version", scene.Version), new("Credits", scene.Credits), new("DockSpeed", scene.DockSpeed),
            new("ShipSpeed", scene.ShipSpeed), new("GravitySpeed", scene.GravitySpeed),
            new("CashMultiplier", scene.CashMultiplier), new("CashStart", scene.CashStart), new("Turbo", scene.Turbo),
            new("OpenedAds", scene.OpenedAds), new("SuccessAds", scene.SuccessAds), new("FailedAds", scene.FailedAds),
        ],
        Levels = scene.Levels.Select(l => (List<Member>?)
        [
            new("LevelID", l.LevelID), new("Score", l.Score), new("Bronze", l.Bronze),
            new("Silver", l.Silver), new("Gold", l.Gold), new("Unlocked", l.Unlocked),
        ]).ToList(),
    };

    /// <summary>
    /// Changes this instance and returns it, so that Build can be chained.
    /// </summary>
    public ProfilePayload With(Action<ProfilePayload> change)
    {
        change(this);
        return this;
    }

    public void SetScene(string name, object? value) => Set(SceneMembers, name, value);
    public void SetLevel(int index, string name, object? value) => Set(Levels[index]!, name, value);
    /// <summary>
    /// An unknown name removes nothing and raises no error, so a misspelt one leaves the payload
    /// unchanged.
    /// </summary>
    public void RemoveScene(string name) => SceneMembers.RemoveAll(m => m.Name == name);
    public void RemoveLevel(int index, string name) => Levels[index]!.RemoveAll(m => m.Name == name);

    /// <summary>
    /// Replaces the member in place, which keeps the order. The declared type follows the new
    /// value, so setting "Credits" to 1234L makes it an Int64. An unknown name gives index -1 and
    /// throws.
    /// </summary>
    private static void Set(List<Member> members, string name, object? value) =>
        members[members.FindIndex(m => m.Name == name)] = new Member(name, value);

    /// <summary>
    /// Numbers the objects in a fixed order: scene 0, library 1, list 2, array 3, then the levels
    /// from 4. With FirstId 100 and IdStep 7 these become 100, 107, 114, 121 and 128 onwards.
    /// </summary>
    private int Id(int k) => FirstId + k * IdStep;

    public byte[] Build()
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing it may still hold is
        // missing from them.
        using (var w = new NrbfWriter(buffer, leaveOpen: true))
            new Emitter(this, w).Emit();
        return buffer.ToArray();
    }

    private sealed class Emitter(ProfilePayload p, NrbfWriter w)
    {
        /// <summary>
        /// Maps a class name and member layout to the id of the first object written with it, which
        /// later objects refer to.
        /// </summary>
        private readonly Dictionary<string, int> _metadata = [];
        /// <summary>
        /// Ids for string values, which have no place in the Id numbering. With the default ids
        /// level i has 5 + i, which stays below 1000 for up to 995 levels.
        /// </summary>
        private int _nextExtraId = 1000;

        private int SceneId => p.Id(0);
        private int LibraryId => p.Id(1);
        private int ListId => p.Id(2);
        private int ArrayId => p.Id(3);
        private int LevelId(int i) => p.Id(4 + i);
        private int Capacity => p.Capacity ?? ProfileFile.AppendedListCapacity(p.Levels.Count);
        private string ListClass => ProfileFile.ListClassName(p.LevelClass, p.Library);

        public void Emit()
        {
            w.WriteHeader(SceneId);
            w.WriteBinaryLibrary(LibraryId, p.Library);
            // The null is a placeholder: TypeOf recognises it and declares the list type, and the
            // callback below writes the real value.
            List<Member> members = [.. p.SceneMembers, new Member("Levels", null)];
            WriteObject(SceneId, p.SceneClass, members, last => WriteListValue());
            // When inline, WriteListValue has already written the list inside the scene record; a
            // second copy would repeat its id.
            if (!p.Inline && !p.ListIsNull)
                WriteList();
            w.WriteMessageEnd();
        }

        private void WriteListValue()
        {
            if (p.ListIsNull)
                w.WriteObjectNull();
            else if (p.Inline)
                WriteList();
            else
                w.WriteMemberReference(ListId);
        }

        private void WriteList()
        {
            w.WriteSystemClassWithMembersAndTypes(ListId, ListClass,
            [
                new("_items", NrbfTypeInfo.Class(p.LevelClass + "[]", LibraryId)),
                new("_size", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
                new("_version", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
            ]);
            // Always by reference: the decoder takes no array inline for a Class-typed member, and the
            // standard writer never wrote one there either.
            w.WriteMemberReference(ArrayId);
            w.WriteInt32(p.Size ?? p.Levels.Count);
            // _version keeps the real count even when Size is overridden, matching a list that was
            // filled by one append per level.
            w.WriteInt32(p.Levels.Count);
            // In inline mode this still falls between complete records, because _version ends the
            // list and the list is the scene's last member.
            WriteArray();
        }

        private void WriteArray()
        {
            w.WriteBinaryArray(ArrayId, Capacity, NrbfTypeInfo.Class(p.LevelClass, LibraryId));
            // Records and nulls together must fill exactly Capacity slots. With no levels and a
            // Capacity of int.MaxValue, nothing is written here and the nulls go out as one count.
            int written = Math.Min(p.Levels.Count, Capacity);
            for (int i = 0; i < written; i++)
            {
                if (p.Levels[i] is not { } level)
                    w.WriteObjectNull();
                else if (p.Inline)
                    WriteObject(LevelId(i), p.LevelClass, level, null);
                else
                    w.WriteMemberReference(LevelId(i));
            }
            if (p.SingleNulls)
            {
                for (int i = written; i < Capacity; i++)
                    w.WriteObjectNull();
            }
            else
            {
                w.WriteNulls(Capacity - written);
            }
            // Referenced levels follow the array in slot order. The loop stops at written, so a
            // level that was cut off, and so has no reference, gets no record either.
            if (!p.Inline)
            {
                for (int i = 0; i < written; i++)
                {
                    if (p.Levels[i] is { } level)
                        WriteObject(LevelId(i), p.LevelClass, level, null);
                }
            }
        }

        // A class record, or a ClassWithId when an earlier record had the same class and member layout.
        private void WriteObject(int id, string className, List<Member> members, Action<Member>? writeLastAsList)
        {
            NrbfMember[] layout = members.Select(m => new NrbfMember(m.Name, TypeOf(m, className))).ToArray();
            // Types are part of the key because a level with a changed or missing member needs its
            // own full record. Removing "Gold" from level 3 gives it one, while level 4 again
            // refers to level 0.
            string key = className + "|" + string.Join(",", layout.Select(m => m.Name + ":" + m.Type));
            if (_metadata.TryGetValue(key, out int metadataId))
            {
                w.WriteClassWithId(id, metadataId);
            }
            else
            {
                _metadata[key] = id;
                w.WriteClassWithMembersAndTypes(id, className, layout, LibraryId);
            }
            // Values carry no names, so they must follow the order of the layout.
            for (int i = 0; i < members.Count; i++)
            {
                if (writeLastAsList is not null && i == members.Count - 1)
                    writeLastAsList(members[i]);
                else
                    WriteValue(members[i].Value);
            }
        }

        /// <summary>
        /// The list type applies only to the placeholder added by Emit. Another null member is
        /// declared as Object, and an unsupported value throws here, before its record is begun.
        /// </summary>
        private NrbfTypeInfo TypeOf(Member member, string className) =>
            member.Name == "Levels" && className == p.SceneClass && member.Value is null
                ? NrbfTypeInfo.SystemClass(ListClass)
                : member.Value switch
                {
                    int => NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32),
                    long => NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int64),
                    bool => NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean),
                    string => NrbfTypeInfo.String,
                    null => NrbfTypeInfo.Object,
                    _ => throw new ArgumentException("unsupported member value " + member.Value),
                };

        /// <summary>
        /// Numbers and booleans are bare values whose type the layout declares, while strings and
        /// nulls are records of their own.
        /// </summary>
        private void WriteValue(object? value)
        {
            switch (value)
            {
                case int i: w.WriteInt32(i); break;
                case long l: w.WriteInt64(l); break;
                case bool b: w.WriteBoolean(b); break;
                case string s: w.WriteBinaryObjectString(_nextExtraId++, s); break;
                case null: w.WriteObjectNull(); break;
            }
        }
    }
}
