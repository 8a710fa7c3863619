using System.Globalization;
using System.Numerics;
using System.Text;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.board;

// The stored board of an endless run: every island, ship, monster and wreck and the player's
// ship as text in the store, and the reader that builds the board from it (or fresh).
public sealed partial class MapLoader
{
    // Collector indices of count: the kinds in the order they are written.
    private const int IslandsCollector = 0, WrecksCollector = 6;

    /// <summary>Separates the entries of a list key; every entry, the first too, begins with one.</summary>
    private const char EntryMark = '/';

    /// <summary>Separates the fields of an entry.</summary>
    private const char FieldMark = '|';

    /// <summary>The afloat field of a piece afloat; "0" is a sunk one.</summary>
    private const string AfloatField = "1";

    /// <summary>The template index of islands whose object name holds this (the other one is 0).</summary>
    private const string SecondIslandName = "Island2";

    /// <summary>The stored list keys of the ship kinds and monsters, in writing order (collectors 1 to 5).</summary>
    private static readonly string[] PieceKeys =
        [StaticStrings.BlackShipKey, StaticStrings.RedShipKey, StaticStrings.BlueShipKey, StaticStrings.GhostShipKey, StaticStrings.MonstersKey];

    /// <summary>Every key of the stored board.</summary>
    private static readonly string[] BoardKeys =
    [
        StaticStrings.IslandsKey, StaticStrings.BlackShipKey, StaticStrings.RedShipKey, StaticStrings.BlueShipKey,
        StaticStrings.GhostShipKey, StaticStrings.MonstersKey, StaticStrings.BompsKey, StaticStrings.PlayerSaveKey,
    ];

    /// <summary>
    /// Writes the board: the list keys of the kinds that have pieces, and the player's ship.
    /// A piece in mid-step is stored on the cell it set out from (its last record): stored between
    /// two cells it would come back off the grid, where no check of the board finds it right.
    /// </summary>
    public void SaveData()
    {
        ClearData();
        var store = World.Store;
        var text = new StringBuilder(256);

        for (int i = 0; i < Islands.Count; i++)
        {
            var island = Islands[i];
            if (!Alive(island)) continue;
            AppendCell(text.Append(EntryMark), island.Transform.Position)
                .Append(FieldMark).Append(island.Name.Contains(SecondIslandName, StringComparison.Ordinal) ? '1' : '0');
        }
        Collect(IslandsCollector, StaticStrings.IslandsKey, text);

        for (int k = 0; k < PieceKeys.Length; k++)
        {
            var kind = KindList(k);
            for (int i = 0; i < kind.Count; i++)
            {
                var piece = kind[i];
                if (!Alive(piece)) continue;
                AppendCell(text.Append(EntryMark), StoredCell(piece))
                    .Append(FieldMark).Append(piece.IsSunk ? '0' : '1')
                    .Append(FieldMark).Append(piece.currentDirect.ToString(CultureInfo.InvariantCulture));
            }
            Collect(k + 1, PieceKeys[k], text);
        }

        for (int i = 0; i < Bomps.Count; i++) AppendCell(text.Append(EntryMark), Bomps[i]);
        Collect(WrecksCollector, StaticStrings.BompsKey, text);

        if (Master?.player is { } ship && Alive(ship))
        {
            AppendCell(text, StoredCell(ship)).Append(FieldMark).Append(ship.currentDirect.ToString(CultureInfo.InvariantCulture));
            store.SetString(StaticStrings.PlayerSaveKey, text.ToString());
        }
    }

    /// <summary>Removes the eight keys of the stored board.</summary>
    public void ClearData()
    {
        for (int i = 0; i < BoardKeys.Length; i++) World.Store.DeleteKey(BoardKeys[i]);
    }

    /// <summary>
    /// Builds the board of the current level from the stored board, or fresh when the stored run
    /// begins its level ("StartLevel" 1). A stored board that does not read back whole is not
    /// built in part: the log says why, its keys are cleared and the level starts on a fresh board.
    /// </summary>
    public void LoadData()
    {
        int lv = StaticStrings.CURRENTLEVEL;
        Span<int> counts = stackalloc int[6];
        BeginBoard(lv, counts);
        BuildStoredBoard(lv, counts);
        PrewarmPools();
    }

    private void BuildStoredBoard(int lv, Span<int> counts)
    {
        var store = World.Store;
        if (store.GetInt(StaticStrings.STARTLEVEL, 0) == 1)
        {
            PlaceLevelPieces(counts);
            return;
        }

        var stored = new StoredBoard();
        if (ReadStoredBoard(stored) is { } fault)
        {
            World.Log.Warning($"The stored board of level {lv.ToString(CultureInfo.InvariantCulture)} cannot be restored ({fault}); the level starts on a fresh board.");
            ClearData();
            // What is stored now is a run at the start of its level with no board: say so, or the
            // next start would find the same fault again.
            store.SetInt(StaticStrings.STARTLEVEL, 1);
            PlaceLevelPieces(counts);
            return;
        }
        Restore(stored);
        World.Log.Info($"Level {lv.ToString(CultureInfo.InvariantCulture)} continues on the stored board.");
    }

    /// <summary>The list of pieces of collector <paramref name="k"/> + 1: black, red, blue, ghost ships, monsters.</summary>
    private List<Player> KindList(int k) => k switch
    {
        0 => BlackShip,
        1 => RedShip,
        2 => BlueShip,
        3 => GhostShip,
        _ => Monsters,
    };

    private Template? KindTemplate(int k) => k switch
    {
        0 => blackShip,
        1 => redShip,
        2 => blueShip,
        3 => ghostShip,
        _ => monster,
    };

    /// <summary>Keeps the collected list in <see cref="count"/> and writes it under its key, if it holds an entry.</summary>
    private void Collect(int collector, string key, StringBuilder text)
    {
        count[collector] = text.ToString();
        text.Clear();
        if (count[collector].Length > 0) World.Store.SetString(key, count[collector]);
    }

    private static StringBuilder AppendCell(StringBuilder text, Vector3 p) =>
        text.Append(Number(p.X)).Append(FieldMark).Append(Number(p.Y));

    /// <summary>
    /// A coordinate as the shortest text that reads back as the same float: "3", "-4", "0" for
    /// whole cells, every digit needed between them. A negative zero is written "0".
    /// </summary>
    /// <summary>Where a piece is stored: its cell, or in mid-step the cell the step began on.</summary>
    private static Vector3 StoredCell(Player piece) => piece.Stepping && piece.moves.Count > 0 ? piece.moves[^1] : piece.Position;

    private static string Number(float v) => (v == 0f ? 0f : v).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A stored board read whole before anything of it is built.</summary>
    private sealed class StoredBoard
    {
        public readonly List<(Vector3 Cell, int Kind)> Islands = [];
        public readonly List<(Vector3 Cell, bool Afloat, int Facing)>[] Pieces = [[], [], [], [], []];
        public readonly List<Vector3> Wrecks = [];
        public Vector3 Ship;
        public int ShipFacing;
    }

    /// <summary>Reads every stored list into <paramref name="into"/>; the fault found, or null when all of it is good.</summary>
    private string? ReadStoredBoard(StoredBoard into)
    {
        var store = World.Store;
        Span<Range> fields = stackalloc Range[5];

        // Entries of the three shapes: x|y|kind, x|y|afloat|facing, x|y.
        string? fault = ReadList(store, StaticStrings.IslandsKey, 3, fields, (entry, f) =>
        {
            if (!TryCell(entry, f, out var cell)) return "a coordinate is not a number";
            if (!TryInt(entry[f[2]], out int kind) || kind < 0 || kind >= islands.Length) return $"island kind '{entry[f[2]]}' is not 0 to {islands.Length - 1}";
            into.Islands.Add((cell, kind));
            return null;
        });
        for (int k = 0; fault is null && k < PieceKeys.Length; k++)
        {
            var list = into.Pieces[k];
            fault = ReadList(store, PieceKeys[k], 4, fields, (entry, f) =>
            {
                if (!TryCell(entry, f, out var cell)) return "a coordinate is not a number";
                if (!TryInt(entry[f[2]], out int afloat) || afloat is not (0 or 1)) return $"afloat '{entry[f[2]]}' is not 0 or 1";
                if (!TryFacing(entry[f[3]], out int facing)) return $"facing '{entry[f[3]]}' is not -1 to 7";
                list.Add((cell, afloat == 1, facing));
                return null;
            });
        }
        fault ??= ReadList(store, StaticStrings.BompsKey, 2, fields, (entry, f) =>
        {
            if (!TryCell(entry, f, out var cell)) return "a coordinate is not a number";
            into.Wrecks.Add(cell);
            return null;
        });
        if (fault is not null) return fault;

        string ship = store.GetString(StaticStrings.PlayerSaveKey, "");
        if (ship.Length == 0) return $"\"{StaticStrings.PlayerSaveKey}\" is missing";
        var s = ship.AsSpan();
        if (s.Split(fields, FieldMark) != 3) return $"\"{StaticStrings.PlayerSaveKey}\" is not x|y|facing";
        if (!TryCell(s, fields, out into.Ship)) return $"\"{StaticStrings.PlayerSaveKey}\": a coordinate is not a number";
        if (!TryFacing(s[fields[2]], out into.ShipFacing)) return $"\"{StaticStrings.PlayerSaveKey}\": facing '{s[fields[2]]}' is not -1 to 7";

        return CheckPlaces(into);
    }

    private delegate string? EntryReader(ReadOnlySpan<char> entry, ReadOnlySpan<Range> fields);

    /// <summary>Splits a list key into its entries of <paramref name="fieldCount"/> fields and hands each to <paramref name="read"/>.</summary>
    private static string? ReadList(IPreferenceStore store, string key, int fieldCount, Span<Range> fields, EntryReader read)
    {
        string list = store.GetString(key, "");
        if (list.Length == 0) return null;
        if (list[0] != EntryMark) return $"\"{key}\" does not begin with '{EntryMark}'";
        var rest = list.AsSpan(1);
        int index = 0;
        foreach (var range in rest.Split(EntryMark))
        {
            index++;
            var entry = rest[range];
            // The ranges hold one field more than any entry has, so too many fields show as well as too few.
            if (entry.Split(fields, FieldMark) != fieldCount)
                return $"entry {index.ToString(CultureInfo.InvariantCulture)} of \"{key}\" does not have {fieldCount.ToString(CultureInfo.InvariantCulture)} fields";
            if (read(entry, fields) is { } fault) return $"entry {index.ToString(CultureInfo.InvariantCulture)} of \"{key}\": {fault}";
        }
        return null;
    }

    private static bool TryCell(ReadOnlySpan<char> entry, ReadOnlySpan<Range> fields, out Vector3 cell)
    {
        cell = default;
        if (!TryCoordinate(entry[fields[0]], out float x) || !TryCoordinate(entry[fields[1]], out float y)) return false;
        cell = new Vector3(x, y, 0);
        return true;
    }

    private static bool TryCoordinate(ReadOnlySpan<char> text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryInt(ReadOnlySpan<char> text, out int v) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>A facing is a direction 0 to 7, or -1 for a piece whose history ended sunk.</summary>
    private static bool TryFacing(ReadOnlySpan<char> text, out int facing) =>
        TryInt(text, out facing) && facing is >= -1 and < 8;

    /// <summary>
    /// The stored places must make a board: nothing off it or between its cells, nothing but the player's ship on a
    /// hole (a step of the ship may end on one), at most one island or afloat piece per cell, and
    /// at most one wreck per cell and none under an island or an afloat piece. Sunk ships may lie
    /// anywhere on the board, with wrecks, islands and each other.
    /// </summary>
    private string? CheckPlaces(StoredBoard b)
    {
        var holes = new HashSet<(int, int)>();
        for (int i = 0; i < Holes.Length; i++)
            if (Alive(Holes[i])) holes.Add(CellOf(Holes[i].Transform.Position));
        var solid = new HashSet<(int, int)>();

        string? Place(Vector3 p, string what, bool isSolid, bool mayBeOnHole)
        {
            if (Math.Abs(p.X) > BoardHalf || Math.Abs(p.Y) > BoardHalf) return $"{what} at ({Number(p.X)}, {Number(p.Y)}) is off the board";
            // Every check of the board looks pieces up by whole cell: one between cells is never found there.
            if (MathF.Round(p.X) != p.X || MathF.Round(p.Y) != p.Y) return $"{what} at ({Number(p.X)}, {Number(p.Y)}) is not on a whole cell";
            var cell = CellOf(p);
            if (!mayBeOnHole && holes.Contains(cell)) return $"{what} at ({Number(p.X)}, {Number(p.Y)}) is on a hole";
            if (isSolid && !solid.Add(cell)) return $"{what} at ({Number(p.X)}, {Number(p.Y)}) shares its cell with another piece";
            return null;
        }

        string? fault = Place(b.Ship, "the player's ship", isSolid: true, mayBeOnHole: true);
        for (int i = 0; fault is null && i < b.Islands.Count; i++) fault = Place(b.Islands[i].Cell, "an island", true, false);
        for (int k = 0; fault is null && k < b.Pieces.Length; k++)
        {
            var list = b.Pieces[k];
            for (int i = 0; fault is null && i < list.Count; i++)
                fault = Place(list[i].Cell, $"a piece of \"{PieceKeys[k]}\"", list[i].Afloat, false);
        }
        var wrecks = new HashSet<(int, int)>();
        for (int i = 0; fault is null && i < b.Wrecks.Count; i++)
        {
            var p = b.Wrecks[i];
            fault = Place(p, "a wreck", isSolid: false, mayBeOnHole: false);
            if (fault is null && (solid.Contains(CellOf(p)) || !wrecks.Add(CellOf(p))))
                fault = $"a wreck at ({Number(p.X)}, {Number(p.Y)}) shares its cell with another wreck, an island or a piece afloat";
        }
        return fault;
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>Builds a stored board that has been read whole; the player's ship is already on the board.</summary>
    private void Restore(StoredBoard b)
    {
        for (int i = 0; i < b.Islands.Count; i++)
        {
            t = World.Instantiate(islands[b.Islands[i].Kind], b.Islands[i].Cell, objects);
            Islands.Add(t);
        }

        for (int k = 0; k < b.Pieces.Length; k++)
        {
            var template = KindTemplate(k);
            if (template is null) continue;
            var kind = KindList(k);
            foreach (var (cell, afloat, facing) in b.Pieces[k])
            {
                t = World.Instantiate(template, cell, objects);
                if (t.GetBehaviour<Player>() is not { } piece) continue;
                kind.Add(piece);
                piece.currentDirect = facing;
                // Sunk before its first frame, whose start record (Player.Start) is then the sunk
                // one: an undo can never float it. A facing of -1 asks for no sailing picture;
                // the piece keeps the one it was made with, hidden.
                if (!afloat) SinkRestored(piece);
            }
        }

        // Not linked to a ship: undo never removes a restored wreck.
        for (int i = 0; i < b.Wrecks.Count; i++)
        {
            if (tnt is null) break;
            t = World.Pool.Take(tnt, b.Wrecks[i], objects);
            Bomps.Add(b.Wrecks[i]);
        }

        if (Master?.player is { } ship && Alive(ship))
        {
            ship.Transform.Position = b.Ship;
            ship.currentDirect = b.ShipFacing;
        }
    }

    private static void SinkRestored(Player piece)
    {
        piece.speedMove = Player.SunkMarker;
        if (piece.Collider is { } collider) collider.Enabled = false;
        if (piece.Renderer is { } renderer) renderer.Visible = false;
    }
}
