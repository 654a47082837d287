/*
 * Tests small helpers behind the views: filtering of names, parsing of colours, toggling of
 * visibility, the choice of avatars and work on an element's children. They run without a host or
 * a server, on bare elements and an in-memory preferences store. Most call a helper and check its
 * result or the view it changed. Tests of bad input also capture the log, since there the error
 * entry is part of the expected behaviour.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Classes in one collection do not run in parallel, which keeps the log captured here apart from
/// that of other tests in the same collection.
/// </summary>
[Collection(ClientLogCollection.Name)]
public class ViewHelperTests
{

    [Theory]
    [InlineData("Ana 👍🏽", "Ana 👍")]
    [InlineData("❤️ Bo", "🧡 Bo")]
    [InlineData("plain", "plain")]
    [InlineData("👋🏻👋🏿", "👋👋")]
    public void Names_lose_skin_tones_and_red_hearts_turn_orange(string name, string shown)
    {
        // A skin tone is a code point of its own after the emoji, so dropping it leaves the plain
        // emoji, and two toned hands stay two hands.
        Assert.Equal(shown, UTFManager.filter(name));
    }

    [Theory]
    [InlineData("#30BAC0", 0x30, 0xBA, 0xC0)]
    [InlineData("#ffffff", 255, 255, 255)]
    public void Hex_colours_are_opaque(string hex, byte r, byte g, byte b)
    {
        Assert.Equal(new Color(r, g, b, 255), GameColors.HexColor(hex));
    }

    /// <summary>
    /// Each case breaks a different rule: too few digits, the right length without the leading #,
    /// and the right length with letters that are no hex digits.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("30BAC0F")]
    [InlineData("#GGGGGG")]
    public void A_malformed_hex_colour_is_logged_and_white(string hex)
    {
        using var log = new CapturedLog();
        Assert.Equal(Color.White, GameColors.HexColor(hex));
        Assert.Contains($"The chosen hex color ({hex}) is invalid", log.Errors);
    }

    [Fact]
    public void The_toggler_shows_exactly_the_objects_of_the_state()
    {
        var (a, b, c) = (new Element(), new Element(), new Element());
        // The flag names the state in which an element is shown, not its present visibility: b and
        // c, added with false, are visible while the state is false.
        var toggler = new ObjectToggler().Add(a, true).Add(b, false).Add(c, false);
        toggler.ToggleState(false);
        Assert.Equal((false, true, true), (a.Visible, b.Visible, c.Visible));
        toggler.Toggle();
        Assert.Equal((true, false, false), (a.Visible, b.Visible, c.Visible));
    }

    [Fact]
    public void A_chosen_avatar_wins_over_the_account_picture_and_the_derived_one_is_stable()
    {
        var view = new ImageView();
        new AvatarHandler(view).SetAvatar(new Player { ID = "p1", SelectedAvatar = 2, AvatarURL = "https://example.com/a.png" });
        Assert.Equal(AvatarArt.Key(2), view.Picture);

        new AvatarHandler(view).SetAvatar(new Player { ID = "65f1c0ffee" });
        Assert.Equal(AvatarArt.Keys[AvatarHandler.ImageIndexBasedOnPlayerId(new Player { ID = "65f1c0ffee" })], view.Picture);
        // Pinned: every device shows this player the same picture.
        Assert.Equal(Math.Abs((long)StableHash.Of("65f1c0ffee")) % 12, AvatarHandler.ImageIndexBasedOnPlayerId(new Player { ID = "65f1c0ffee" }));

        var before = view.Picture;
        // A null player leaves the picture as it was instead of clearing it.
        new AvatarHandler(view).SetAvatar(null);
        Assert.Equal(before, view.Picture);
    }

    [Fact]
    public void An_account_picture_that_cannot_be_fetched_falls_back_to_the_derived_one()
    {
        using var log = new CapturedLog();
        var view = new ImageView();
        var player = new Player { ID = "x", AvatarURL = "ftp://example.com/a.png" };
        new AvatarHandler(view).SetAvatar(player);
        // Checked without any wait, so the fallback must be in place when SetAvatar returns.
        Assert.Equal(AvatarHandler.ImageBasedOnPlayerId(player), view.Picture);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void The_built_in_avatars_are_twelve_distinct_pictures()
    {
        // Pictures are numbered from 1 to Count, not from 0.
        var pictures = Enumerable.Range(1, AvatarArt.Count).Select(AvatarArt.Render).ToList();
        Assert.All(pictures, png => Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]));
        // Arrays compare by reference, so Distinct needs the Base64 text to compare their
        // contents.
        Assert.Equal(12, pictures.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Fact]
    public void The_stored_avatar_is_replaced_only_by_a_different_picture()
    {
        var preferences = new LocalPreferences(new MemoryPreferencesStore());
        // The call also stores the picture it is asked about: the same "AAA" gives true the first
        // time and false the second.
        Assert.True(AvatarHandler.ShouldReplaceAvatar(preferences, "AAA"));
        Assert.False(AvatarHandler.ShouldReplaceAvatar(preferences, "AAA"));
        Assert.True(AvatarHandler.ShouldReplaceAvatar(preferences, "BBB"));
    }
}

/// <summary>
/// Checks that clearing an element returns that same element, for chaining, and that
/// GetOrAddComponent adds a child only if none of the type is there.
/// </summary>
public class ElementHelperTests
{
    [Fact]
    public void Clearing_children_and_getting_a_part_work_on_any_element()
    {
        var container = new Quirdelax.Toolkit.Elements.Element();
        container.Add(new Quirdelax.Toolkit.Elements.Element());
        container.Add(new Quirdelax.Toolkit.Controls.Label());
        Assert.Same(container, Quirdelax.Client.Core.AppExtensions.ClearChildren(container));
        Assert.Empty(container.Children);

        var label = Quirdelax.Client.Core.AppExtensions.GetOrAddComponent<Quirdelax.Toolkit.Controls.Label>(container);
        Assert.Same(label, Quirdelax.Client.Core.AppExtensions.GetOrAddComponent<Quirdelax.Toolkit.Controls.Label>(container));
        Assert.Single(container.Children);
    }
}
