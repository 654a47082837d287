/*
 * Lists the blocked players in a modal and lets each be unblocked. Attaching builds the empty
 * frame and starts Load, which fetches the list while the modal is already on show. Load and
 * Unblock both pass the server's answer to Show, which replaces the rows, Listed and Note
 * together, so the screen follows the server's list and not a local edit. A failed request is
 * logged and reported through Note, leaving the existing rows in place.
 */
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>The players the player has blocked, as the server has them, each with a button that unblocks them.</summary>
public sealed class BlockedPlayersModal : BaseModal
{
    private static readonly ILogger Log = ClientLog.For(nameof(BlockedPlayersModal));
    private const float UnblockWidth = 320;
    /// <summary>
    /// 900 - 96 - 320 = 484; Show makes the name 24 narrower, 460, which keeps a gap before the
    /// button.
    /// </summary>
    private const float UnblockLeft = 900 - 96 - UnblockWidth; // the card's inner width less the button
    private Stack rows = null!;

    public static BlockedPlayersModal Init(ClientSession session) =>
        Open(session, new BlockedPlayersModal { Name = "blocked players modal", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    /// <summary>The players listed, by id.</summary>
    public IReadOnlyList<string> Listed { get; private set; } = [];

    /// <summary>Whether the list has come from the server (or failed to).</summary>
    public bool Loaded { get; private set; }

    public TextLabel Note { get; private set; } = null!;

    protected override void OnAttached()
    {
        // Content from an earlier attachment is kept: without this check, attaching again would
        // add a second set of controls and send another request.
        if (Children.Count > 0) return;
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("blocked_players_title"));
        rows = content.Add(new Stack { Name = "blocked players", RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 16 });
        Note = content.Add(Widgets.Message(new TextLabel()));
        content.Add(Widgets.Button("close", Close, primary: false));
        Load();
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    /// <summary>The row of a listed player.</summary>
    public Button UnblockButtonOf(string playerId) => rows.Children.First(r => r.Name == playerId).Children.OfType<Button>().Single();

    private async void Load()
    {
        try
        {
            Show(await this.Session().QuirdelaxAPI.GetBlockedPlayers());
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not read the blocked players: {Message}", e.Message);
            Note.Text = this.Session().Localization.Translate("blocked_players_failed");
        }
        // Reached after success and failure alike, since the catch does not rethrow; it stays
        // false while the request is awaited.
        Loaded = true;
    }

    /// <summary>
    /// Expects the complete list, not a change to it: old rows go first, and an empty Note clears
    /// any earlier failure message. With no players, the rows stay empty and Note says so.
    /// </summary>
    private void Show(List<BlockedPlayer> players)
    {
        rows.RemoveChildren();
        Listed = players.Select(p => p.ID!).ToList();
        Note.Text = players.Count == 0 ? this.Session().Localization.Translate("blocked_players_none") : "";
        foreach (var player in players)
        {
            var row = rows.Add(new Element { Name = player.ID ?? "", RelativeSizeAxes = Axes.X, Size = new(1, 100) });
            row.Add(new TextLabel
            {
                RelativeSizeAxes = Axes.Y, Size = new(UnblockLeft - 24, 1), FontSize = Style.SmallSize, Bold = true, Wrap = true, TextColour = Style.Ink,
                Text = UTFManager.filter(player.Name ?? ""),
            });
            var unblock = row.Add(Widgets.Button("unblock", () => Unblock(player.ID!), primary: false));
            (unblock.RelativeSizeAxes, unblock.Anchor, unblock.Pivot, unblock.Size) = (Axes.None, new(1, 0), new(1, 0), new(UnblockWidth, 100));
        }
    }

    private async void Unblock(string playerId)
    {
        var session = this.Session();
        try
        {
            // The answer is the list after unblocking, so the row disappears only once the server
            // has replied. The event follows Show, so a failed request is not counted.
            Show(await session.QuirdelaxAPI.UnblockPlayer(playerId));
            session.AnalyticsActions.AddEvent(AnalyticsActions.UNBLOCKED_PLAYER);
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not unblock a player: {Message}", e.Message);
            Note.Text = session.Localization.Translate("unblock_failed");
        }
    }
}
