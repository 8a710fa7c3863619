using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.services;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The local play-games service's two screens on the menu's canvas: the leaderboards (each with
/// its best scores, their dates and the place of the score reported last) and the achievements
/// (each with what earns it and the date it was unlocked). Both are dialogs over the menu's
/// backdrop, with a close button; the rows are made from the records each time a screen opens.
/// </summary>
public static class PlayGamesUi
{
    public static readonly Vector2 PanelSize = new(660, 1120);

    /// <summary>Rows a leaderboard shows: its best.</summary>
    public const int ShownScores = 5;

    private const float TitleSize = 56f, HeadSize = 34f, RowSize = 28f, SmallSize = 24f;
    private const float TitleY = 66f, ContentTop = 130f;

    /// <summary>A leaderboard's block: its heading, the rows under it and the rank line, from the block's top.</summary>
    private const float BoardStep = 285f, HeadY = 22f, FirstScoreY = 66f, ScoreStep = 36f, RankY = 250f;

    /// <summary>The columns of a score row from the panel's left edge: the place, the score, the date.</summary>
    private const float PlaceX = 90f, ScoreX = 250f, DateX = 470f;

    /// <summary>An achievement's row: its plate, the title and text on the left, the date on the right.</summary>
    private const float AchievementStep = 142f;
    private static readonly Vector2 AchievementSize = new(600, 128), MedalSize = new(84, 84);
    private const float MedalX = 58f, TextLeft = 116f, TextWidth = 300f, StateX = -95f;

    private static readonly Color RowColor = Color.FromBytes(84, 56, 34, 255);
    private static readonly Color LockedColor = Color.FromBytes(255, 244, 220, 110);
    private static readonly Color Gold = Color.FromBytes(246, 204, 88);
    private static readonly Vector2 CloseSize = new(250, 96), CloseOffset = new(0, -72);

    /// <summary>Makes both screens, hidden, on <paramref name="canvas"/> over <paramref name="backdrop"/>.</summary>
    public static void Build(World world, GameObject canvas, UIImage backdrop)
    {
        Screen(world, canvas, backdrop, PlayGamesScreen.LeaderboardsName, "Leaderboards", Leaderboards);
        Screen(world, canvas, backdrop, PlayGamesScreen.AchievementsName, "Achievements", Achievements);
    }

    private static void Screen(World world, GameObject canvas, UIImage backdrop, string name, string title, Func<PlayGamesRecords, Widget> table)
    {
        var screen = default(PlayGamesScreen);
        var panel = new Panel(name)
        {
            Size = PanelSize,
            Color = UiColors.PanelColor.WithAlpha(1f),
            Children =
            {
                new Label("Title") { Text = title, FontSize = TitleSize, Bold = true, Anchor = Anchors.Top, Offset = new(0, TitleY), Size = new(600, 80) },
                new Group("Content") { Fill = true },
                new TextButton("Close") { Caption = "Close", OnClick = () => screen?.Close(), Anchor = Anchors.Bottom, Offset = CloseOffset, Size = CloseSize },
            },
        }.Build(world, canvas);
        screen = panel.AddBehaviour<PlayGamesScreen>();
        screen.content = panel.Find("Content");
        screen.table = table;
        var dialog = panel.AddBehaviour<Dialog>();
        dialog.Backdrop = backdrop;
        dialog.PausesGame = false;
        dialog.DefaultButton = panel.Find("Close")?.GetBehaviour<UIButton>();
        screen.dialog = dialog;
        panel.Transform.LocalScale = new Vector3(0, 0, 1);
        panel.SetActive(false);
    }

    private static Widget Leaderboards(PlayGamesRecords records)
    {
        var all = new Group("Table") { Fill = true };
        for (int i = 0; i < GPGSIds.Leaderboards.Count; i++)
        {
            var (name, title) = GPGSIds.Leaderboards[i];
            var board = records.Leaderboard(name);
            var block = new Group(name) { Anchor = Anchors.Top, Offset = new(0, ContentTop + BoardStep * i + BoardStep / 2), Size = new(PanelSize.X, BoardStep) };
            block.Children.Add(Text("Heading", title, HeadSize, Anchors.Top, new(0, HeadY), new(600, 44), bold: true, Gold));
            if (board.Scores.Count == 0)
                block.Children.Add(Text("None", "No score yet", RowSize, Anchors.Top, new(0, FirstScoreY + ScoreStep), new(600, 40)));
            for (int row = 0; row < Math.Min(ShownScores, board.Scores.Count); row++)
            {
                var (score, date) = board.Scores[row];
                float y = FirstScoreY + ScoreStep * row;
                bool last = board.Last == score;
                var color = last ? Gold : UiColors.TextColor;
                block.Children.Add(Text($"Place{row + 1}", Ordinal(row + 1), RowSize, Anchors.TopLeft, new(PlaceX, y), new(120, 36), last, color));
                block.Children.Add(Text($"Score{row + 1}", Number(score), RowSize, Anchors.TopLeft, new(ScoreX, y), new(200, 36), last, color));
                block.Children.Add(Text($"Date{row + 1}", DateText(date), SmallSize, Anchors.TopLeft, new(DateX, y), new(260, 36), false, color));
            }
            if (board.LastRank is int rank)
                block.Children.Add(Text("Rank", $"Your last score, {Number(board.Last!.Value)}, is {Ordinal(rank)} of {board.Scores.Count}", SmallSize,
                    Anchors.Top, new(0, RankY), new(600, 34)));
            all.Children.Add(block);
        }
        return all;
    }

    private static Widget Achievements(PlayGamesRecords records)
    {
        var all = new Group("Table") { Fill = true };
        for (int i = 0; i < GPGSIds.Achievements.Count; i++)
        {
            var (name, title, text) = GPGSIds.Achievements[i];
            var at = records.UnlockedAt(name);
            var ink = at is null ? LockedColor : UiColors.TextColor;
            all.Children.Add(new Group(name)
            {
                Anchor = Anchors.Top,
                Offset = new(0, ContentTop + AchievementSize.Y / 2 + AchievementStep * i),
                Size = AchievementSize,
                Children =
                {
                    new Picture("Plate") { Fill = true, Sprite = "panel", Color = RowColor },
                    new Picture("Medal") { Sprite = "star", Color = at is null ? LockedColor : Color.White, Anchor = Anchors.Left, Offset = new(MedalX, 0), Size = MedalSize },
                    Text("Title", title, HeadSize, Anchors.Left, new(TextLeft + TextWidth / 2, -22), new(TextWidth, 42), bold: true, at is null ? ink : Gold, TextAlignment.Left),
                    Text("Text", text, SmallSize, Anchors.Left, new(TextLeft + TextWidth / 2, 22), new(TextWidth, 36), false, ink, TextAlignment.Left),
                    Text("State", at is { } d ? DateText(d) : "Locked", SmallSize, Anchors.Right, new(StateX, 0), new(160, 60), false, ink),
                },
            });
        }
        return all;
    }

    private static Label Text(string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box, bool bold = false, Color? color = null,
        TextAlignment align = TextAlignment.Center) =>
        new(name) { Text = text, FontSize = size, Bold = bold, Anchor = anchor, Offset = offset, Size = box, Color = color ?? UiColors.TextColor, Alignment = align };

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The date a player reads (the day in UTC, as the files keep it).</summary>
    private static string DateText(DateTime utc) => utc.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    private static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });
}
