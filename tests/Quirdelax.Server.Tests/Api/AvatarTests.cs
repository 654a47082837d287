/*
 * Uploads pictures to a running test server and checks what it keeps and how it serves it. Files
 * pairs each upload with the media type it must come back as, or null if it must be refused. One
 * test sends every such file and follows the returned address to compare the bytes; the other
 * checks the response headers on each database provider.
 */
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Avatars are taken only when their bytes are a whole, bounded JPEG or PNG, and are served so that no browser runs them.</summary>
public class AvatarTests(TestServers servers) : IClassFixture<TestServers>
{
    /// <summary>
    /// Republished here because MemberData looks the name up on the test class.
    /// </summary>
    public static TheoryData<string> Providers => Databases.Providers;

    // Made by ImageMagick: a 3×2 colour baseline JPEG, a 16×8 progressive one (many scans) and a 16×16 grey one.
    private static readonly byte[] Jpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDABALDA4MChAODQ4SERATGCgaGBYWGDEjJR0oOjM9PDkzODdASFxOQERXRTc4UG1RV19iZ2hnPk1xeXBkeFxlZ2P/2wBDARESEhgVGC8aGi9jQjhCY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2P/wAARCAACAAMDASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAT/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFQEBAQAAAAAAAAAAAAAAAAAABQb/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwCUAWp3/9k=");
    private static readonly byte[] ProgressiveJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDABALDA4MChAODQ4SERATGCgaGBYWGDEjJR0oOjM9PDkzODdASFxOQERXRTc4UG1RV19iZ2hnPk1xeXBkeFxlZ2P/2wBDARESEhgVGC8aGi9jQjhCY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2P/wgARCAAIABADASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAX/xAAVAQEBAAAAAAAAAAAAAAAAAAADBf/aAAwDAQACEAMQAAABmCkv/8QAFRABAQAAAAAAAAAAAAAAAAAAABL/2gAIAQEAAQUCpT//xAAWEQADAAAAAAAAAAAAAAAAAAAAAxT/2gAIAQMBAT8BoYf/xAAXEQADAQAAAAAAAAAAAAAAAAAAAxRR/9oACAECAQE/AZV4f//EABQQAQAAAAAAAAAAAAAAAAAAABD/2gAIAQEABj8CP//EABQQAQAAAAAAAAAAAAAAAAAAABD/2gAIAQEAAT8hP//aAAwDAQACAAMAAAAQC//EABURAQEAAAAAAAAAAAAAAAAAAABh/9oACAEDAQE/ELP/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oACAECAQE/EC//xAAVEAEBAAAAAAAAAAAAAAAAAAAAcf/aAAgBAQABPxClP//Z");
    private static readonly byte[] GreyJpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDABALDA4MChAODQ4SERATGCgaGBYWGDEjJR0oOjM9PDkzODdASFxOQERXRTc4UG1RV19iZ2hnPk1xeXBkeFxlZ2P/wAALCAAQABABAREA/8QAFgABAQEAAAAAAAAAAAAAAAAAAAYH/8QAFhAAAwAAAAAAAAAAAAAAAAAAABVi/9oACAEBAAA/AKJ1QdUZ26oOqP/Z");

    /// <summary>
    /// From the marker's first byte, two bytes of marker, two of length and one of precision put
    /// the height at +5 and the width at +7. The offset belongs to the Jpeg bytes above, so
    /// replacing that picture means finding it again.
    /// </summary>
    private const int SofAt = 158; // the baseline JPEG's SOF0 marker: FF C0, length, precision, height, width
    private static byte[] WithJpegSize(int height, int width)
    {
        // Works on a copy because Jpeg is shared by other rows. Both sizes are written high byte
        // first, as JPEG stores them: a width of 5000 becomes 0x13, 0x88. Nothing else changes, so
        // a refusal is due to the size alone.
        var copy = (byte[])Jpeg.Clone();
        (copy[SofAt + 5], copy[SofAt + 6], copy[SofAt + 7], copy[SofAt + 8]) = ((byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width);
        return copy;
    }

    /// <summary>
    /// Each row has a label for failure messages, the file, and the expected media type or null.
    /// Widths of 4096 and 4097 mark the two sides of the limit. The offset 8 + 8 + 13 skips the
    /// signature, the header chunk's length and type, and its data, so the flip lands on the CRC.
    /// The flip 20 bytes from the end falls before the 12-byte end chunk and the 4-byte pixel CRC,
    /// so it damages pixel data. Cutting 6 bytes halves the PNG end chunk; cutting 2 removes the
    /// JPEG end marker.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "a 2×2 colour PNG", Pictures.Png(), "image/png" },
        { "a 1×1 grey PNG, interlaced", Pictures.Png(1, 1, colourType: 0, depth: 1, interlace: 1), "image/png" },
        { "a palette PNG", Pictures.Png(5, 3, colourType: 3, depth: 4), "image/png" },
        { "a PNG as wide as allowed", Pictures.Png(4096, 2, colourType: 0), "image/png" },
        { "a PNG with a text chunk", [.. Pictures.Signature, .. Pictures.Header(2, 2), .. Pictures.Chunk("tEXt", "Comment\0hi"u8.ToArray()), .. Pictures.Pixels(2, 2), .. Pictures.End], "image/png" },
        { "a baseline JPEG", Jpeg, "image/jpeg" },
        { "a progressive JPEG", ProgressiveJpeg, "image/jpeg" },
        { "a grey JPEG", GreyJpeg, "image/jpeg" },

        { "a PNG signature and HTML", [.. Pictures.Signature, .. Pictures.Html], null },
        { "a PNG header and HTML", [.. Pictures.Signature, .. Pictures.Header(2, 2), .. Pictures.Html], null },
        { "a whole PNG and HTML after it", [.. Pictures.Png(), .. Pictures.Html], null },
        { "HTML in a chunk of its own", [.. Pictures.Signature, .. Pictures.Header(2, 2), .. Pictures.Pixels(2, 2), .. Pictures.Html, .. Pictures.End], null },
        { "a PNG header with a wrong CRC", Pictures.Flip(Pictures.Png(), 8 + 8 + 13), null },
        { "a damaged pixel chunk", Pictures.Flip(Pictures.Png(), Pictures.Png().Length - 20), null },
        { "a PNG cut short", Pictures.Png()[..^6], null },
        { "a PNG 0 pixels wide", Pictures.Png(0, 2), null },
        { "a PNG too wide", Pictures.Png(4097, 1, colourType: 0), null },
        { "a PNG too tall", Pictures.Png(1, 100_000, colourType: 0), null },
        { "a PNG of a negative width", [.. Pictures.Signature, .. Pictures.Header(-1, 2), .. Pictures.Pixels(1, 2), .. Pictures.End], null },
        { "a bit depth the colour type has not", Pictures.Png(2, 2, colourType: 2, depth: 4), null },
        { "an unknown colour type", Pictures.Png(2, 2, colourType: 5), null },
        { "an unknown interlace method", Pictures.Png(1, 1, interlace: 2), null },
        { "a palette PNG without its palette", [.. Pictures.Signature, .. Pictures.Header(2, 2, colourType: 3), .. Pictures.Pixels(2, 2, 3), .. Pictures.End], null },
        { "a PNG without pixels", [.. Pictures.Signature, .. Pictures.Header(2, 2), .. Pictures.End], null },
        { "a PNG whose first chunk is no header", [.. Pictures.Signature, .. Pictures.Chunk("tEXt", "a\0b"u8.ToArray()), .. Pictures.Header(2, 2), .. Pictures.Pixels(2, 2), .. Pictures.End], null },
        { "the signature and a bare length", [.. Pictures.Signature, 0, 0, 0, 13, 1, 2, 3], null },
        { "a JPEG start and HTML", [0xFF, 0xD8, 0xFF, .. Pictures.Html], null },
        { "a whole JPEG and HTML after it", [.. Jpeg, .. Pictures.Html], null },
        { "a JPEG cut short", Jpeg[..^30], null },
        { "a JPEG without its end", Jpeg[..^2], null },
        { "a JPEG 0 pixels high", WithJpegSize(0, 3), null },
        { "a JPEG too wide", WithJpegSize(2, 5000), null },
        { "a JPEG without a frame header", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 0x3F, 0, 0x12, 0x34, 0xFF, 0xD9], null },
        { "SVG", "<svg xmlns='http://www.w3.org/2000/svg' onload='alert(1)'/>"u8.ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Only_whole_pictures_of_a_bounded_size_are_taken(string what, byte[] file, string? type)
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        // The same jpg name and content type go with every file, PNGs included, yet PNG rows
        // expect image/png back. The type must therefore come from the bytes and not from what the
        // client claims.
        var reply = await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = Convert.ToBase64String(file), filename = "avatar.jpg", contentType = "image/jpg" });
        if (type is null)
        {
            // Status and message are compared as one pair inside Assert.True, which lets the
            // failure text name the row.
            Assert.True((400, "the picture must be a JPEG or PNG") == (reply.Status, reply.Message), $"{what}: {reply.Status} {reply.Message}");
            // A refusal must also leave the player without an avatar, not just answer with an
            // error.
            Assert.Null((await api.PostAsync("player/get", new { token = ana.Token })).Ok["avatarUrl"]);
            return;
        }
        using var http = new HttpClient();
        // This client has no base address and sends no token, so avatarUrl must be absolute and
        // readable without signing in.
        using var picture = await http.GetAsync(reply.Ok["avatarUrl"]!.GetValue<string>());
        Assert.Equal(type, picture.Content.Headers.ContentType!.MediaType);
        // The served bytes must equal the upload, so re-encoding or stripping metadata on the
        // server would fail here.
        Assert.Equal(file, await picture.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The skippable form lets a provider's row be reported as skipped instead of failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Avatars_are_served_as_pictures_only(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync();
        // No filename or content type is sent here, so the upload has to work without them.
        var url = (await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = Convert.ToBase64String(Pictures.Png()) })).Ok["avatarUrl"]!.GetValue<string>();
        using var http = new HttpClient();
        using var picture = await http.GetAsync(url);
        Assert.Equal(200, (int)picture.StatusCode);
        // Tells browsers to keep to the declared type instead of guessing another from the
        // content.
        Assert.Equal(["nosniff"], picture.Headers.GetValues("X-Content-Type-Options"));
        // If the address is opened as a page, this policy blocks loading and puts the document in
        // a sandbox where scripts do not run. The whole list of values is compared, so a second
        // policy header would fail too.
        Assert.Equal(["default-src 'none'; sandbox"], picture.Headers.GetValues("Content-Security-Policy"));
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
    }
}
