using BenchmarkDotNet.Attributes;
using Jabbo.Messaging;

namespace Jabbo.Benchmarks.Messaging;

/// <summary>
/// A typical post body (about 1 KB: heading, styled paragraphs, a list, an image and a link) cut into blocks and
/// every text block converted to rich text, as the inbox does once per translation. Target: 5,000 posts/s on one core.
/// </summary>
[MemoryDiagnoser]
public class PostBodyBenchmarks
{
    public const string TypicalBody = """
        <h1>Season of the Golden Glove</h1>
        <p>Welcome back, <b>champion</b>! The new season brings <em>three new arenas</em> and a rival who never sleeps.</p>
        <p style="color: rgb(255, 204, 0); text-align: center">Double gold &amp; bonus XP all weekend</p>
        <img src="https://content.example/inbox/images/season.png">
        <h2>What is new</h2>
        <ul><li>Arena <strong>Skyline</strong> with its own crowd</li><li>Flurry combos up to <span style="color:#ff4040">x5</span></li><li>Faster idle rewards</li></ul>
        <p>Tap below to see the full notes &mdash; and good luck in the ring.</p>
        <a href="https://content.example/notes?utm_campaign=s3&amp;gamePromoted=jabbo">Read the notes</a>
        <p><font color="teal">See you at the gym!</font></p>
        """;

    [Benchmark]
    public int BodyToBlocksToRichText()
    {
        var blocks = new PostTranslation { languageCode = "en", subject = "Season", body = TypicalBody }.Blocks;
        var length = 0;
        foreach (var block in blocks)
            if (block is RichTextBlock text) length += text.RichText.Length;
        return length;
    }
}
