/*
 * Builds the dashboard's two HTML pages as strings: Login for visitors without a session, and
 * Render for the whole page from a DashboardView. Render hands one StringBuilder to a method per
 * section, in page order, and most sections list their rows through Table. Table writes cells as
 * they come, so whoever builds a row must pass outside text through E first. Nothing here loads
 * data or changes state; the forms post back to the routes in DashboardEndpoints.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.RemoteConfig;

namespace Jabbo.Server.Dashboard;

/// <summary>The dashboard's HTML, written on the server; its one script only draws the events chart.</summary>
public static class DashboardPage
{
    /// <summary>
    /// Goes into a style element on both pages, which works only while the content security policy
    /// allows inline styles.
    /// </summary>
    private const string Style = """
        body { margin: 0; font: 15px/1.45 "DejaVu Sans", sans-serif; color: #1b2a4a; background: #f4f1ea; }
        header { background: #1b2a4a; color: #fff; padding: .8em 1.5em; display: flex; gap: .6em 1.5em; align-items: center; flex-wrap: wrap; }
        header nav { display: flex; gap: .3em 1.2em; flex-wrap: wrap; }
        header a { color: #f2b233; text-decoration: none; white-space: nowrap; }
        header form { margin-inline-start: auto; }
        header button { background: #f2b233; color: #1b2a4a; }
        main { padding: 1em 1.5em 3em; max-width: 1200px; }
        section { background: #fff; border-radius: 8px; padding: 1em 1.3em; margin: 1.2em 0; box-shadow: 0 1px 3px rgba(0,0,0,.12); }
        h2 { margin-top: 0; color: #b4441f; }
        table { border-collapse: collapse; width: 100%; }
        th, td { text-align: start; padding: .3em .6em; border-bottom: 1px solid #e4e0d8; vertical-align: top; }
        .figures { display: flex; gap: 2.5em; flex-wrap: wrap; }
        .figure b { display: block; font-size: 1.8em; }
        pre { white-space: pre-wrap; word-break: break-all; margin: 0; font-size: .85em; max-height: 12em; overflow: auto; }
        .notice { background: #e3f4e1; padding: .6em 1em; border-radius: 6px; }
        .problems { background: #fbe3df; padding: .6em 1em; border-radius: 6px; }
        .scroll { overflow-x: auto; }
        canvas { display: block; width: 100%; height: 260px; }
        input:not([type=checkbox]), textarea { box-sizing: border-box; max-width: 100%; font: inherit; color: inherit; background: #fff; padding: .45em .6em; border: 1px solid #c9c2b4; border-radius: 6px; }
        input:focus, textarea:focus { outline: 2px solid #f2b233; border-color: #f2b233; }
        textarea { width: 100%; min-height: 10em; font: .85em/1.4 monospace; }
        button { font: inherit; font-weight: bold; padding: .45em 1.3em; border: 0; border-radius: 6px; background: #1b2a4a; color: #fff; cursor: pointer; }
        button:hover { background: #2c4170; }
        header button:hover { background: #ffc95a; }
        .login { max-width: 28em; margin: 4em auto; }
        .login input { width: 100%; margin-top: .3em; }
        /* Narrow: the title and Sign out share the first row and the links wrap together below them. */
        @media (max-width: 760px) { header { padding: .8em 1em; } header form { order: 1; } header nav { order: 2; flex-basis: 100%; } main { padding: .5em .8em 2em; } section { padding: 1em; } }
        """;

    /// <summary>
    /// Null shows the bare form; otherwise the problem appears above it. With two dollar signs only
    /// double braces insert a value. The field name "token" must match what the login route reads.
    /// </summary>
    public static string Login(string? problem) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Jabbo dashboard</title><style>{{Style}}</style></head>
        <body><main><section class="login">
        <h2>Jabbo dashboard</h2>
        {{(problem is null ? "" : $"<p class=\"problems\" role=\"alert\">{E(problem)}</p>")}}
        <form method="post" action="/admin/login">
        <p><label for="token">Dashboard token</label><br><input id="token" name="token" type="password" autocomplete="off" autofocus></p>
        <p><button type="submit">Sign in</button></p>
        </form>
        <p>The token was printed when the server first started and is kept in the data folder's secrets.json.</p>
        </section></main></body></html>
        """;

    /// <summary>
    /// Needs a view that is already complete, as it only formats. The links in the header jump to
    /// the section ids, so renaming an id means changing its link too.
    /// </summary>
    public static string Render(DashboardView v)
    {
        var html = new StringBuilder();
        html.Append($$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Jabbo dashboard</title><style>{{Style}}</style></head><body>
            <header><b>Jabbo dashboard</b><nav>
            <a href="#users">Users</a><a href="#mail">Mail</a><a href="#analytics">Analytics</a><a href="#crashes">Crashes</a>
            <a href="#remote-config">Remote configuration</a><a href="#posts">Posts</a><a href="#push">Push</a></nav>
            <form method="post" action="/admin/logout"><button type="submit">Sign out</button></form></header><main>
            """);
        if (v.Notice != null) html.Append($"<p class=\"notice\" role=\"status\">{E(v.Notice)}</p>");
        Users(html, v);
        Mail(html, v);
        Analytics(html, v);
        Crashes(html, v);
        Config(html, v);
        Posts(html, v);
        Push.PushSection.Render(html);
        // The script comes last so that the chart's canvas and data are already in the document
        // when it runs.
        html.Append("</main><script src=\"/admin/dashboard.js\"></script></body></html>");
        return html.ToString();
    }

    private static void Users(StringBuilder html, DashboardView v)
    {
        // A dash avoids dividing by zero when there are no accounts. 100.0 makes the division
        // fractional: 1 verified of 3 gives "33.3 %", and 1 of 2 gives "50 %" since the format
        // drops a trailing zero. The invariant culture keeps the point whatever the server's
        // language.
        var share = v.Accounts.Total == 0 ? "–" : (100.0 * v.Accounts.Verified / v.Accounts.Total).ToString("0.#", CultureInfo.InvariantCulture) + " %";
        html.Append($"""
            <section id="users"><h2>Users</h2><div class="figures">
            <div class="figure"><b id="users-total">{v.Accounts.Total}</b>accounts</div>
            <div class="figure"><b>{v.Accounts.Verified}</b>verified</div>
            <div class="figure"><b id="users-verified-share">{share}</b>verified share</div></div>
            <h3>Recent sign-ups</h3>
            """);
        Table(html, ["Address", "Signed up", "Verified"], v.Accounts.Recent.Select(u => new[] { E(u.Email), When(u.CreatedAt), u.Verified ? "yes" : "no" }));
        html.Append("</section>");
    }

    private static void Mail(StringBuilder html, DashboardView v)
    {
        html.Append("<section id=\"mail\"><h2>Mail outbox</h2>");
        Table(html, ["To", "Subject", "Queued", "Sent"],
            v.Mail.Select(m => new[] { E(m.Recipient), E(m.Subject), When(m.QueuedAt), m.SentAt is { } s ? When(s) : v.SendsMail ? "waiting to be sent" : "kept here (read on /mailbox)" }));
        html.Append("</section>");
    }

    private static void Analytics(StringBuilder html, DashboardView v)
    {
        // The chart's data, as in [{"day":"…","count":3}]. The property names and the element id
        // below are what a script can find it by, so keep them in step with dashboard.js.
        var days = JsonSerializer.Serialize(v.EventsPerDay.Select(d => new { day = d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), count = d.Count }));
        html.Append($"""
            <section id="analytics"><h2>Analytics</h2>
            <h3>Events per day (last {v.EventsPerDay.Count} days, UTC)</h3>
            <canvas id="events-chart" height="260" aria-label="Events per day"></canvas>
            <script type="application/json" id="events-per-day">{days}</script>
            <h3>Sign-up funnel (players)</h3>
            """);
        // Each step is measured against the first, not the one before: with 200, 100 and 50
        // players the shares are 100 %, 50 % and 25 %. An empty funnel or a first step without
        // players gives 0, which the rows below turn into a dash.
        var first = v.Funnel.Count > 0 ? v.Funnel[0].Players : 0;
        Table(html, ["Step", "Players", "Of the first step"], v.Funnel.Select(f => new[]
        {
            E(f.Step), f.Players.ToString(CultureInfo.InvariantCulture),
            first == 0 ? "–" : (100.0 * f.Players / first).ToString("0.#", CultureInfo.InvariantCulture) + " %",
        }), id: "funnel");
        html.Append("<h3>Most sent events</h3>");
        Table(html, ["Event", "Count"], v.TopEvents.Select(t => new[] { E(t.Name), t.Count.ToString(CultureInfo.InvariantCulture) }));
        html.Append("<h3>Refused events</h3>");
        // A refused event may lack a name or an id, so both fall back to an empty cell.
        Table(html, ["When", "Event", "Id", "Reason"], v.Refused.Select(r => new[] { When(r.At), E(r.Name ?? ""), E(r.Id ?? ""), E(r.Reason) }), id: "refused");
        html.Append("</section>");
    }

    private static void Crashes(StringBuilder html, DashboardView v)
    {
        html.Append("<section id=\"crashes\"><h2>Crash groups</h2>");
        Table(html, ["Reports", "Fatal", "Type and message", "Top frames", "Last seen", "Last version"], v.Crashes.Select(c => new[]
        {
            c.Count.ToString(CultureInfo.InvariantCulture), c.Fatal.ToString(CultureInfo.InvariantCulture),
            $"<b>{E(c.Type)}</b><br>{E(c.Message)}", $"<pre>{E(c.Frames)}</pre>", When(c.LastSeen), E(c.LastVersion),
        }), id: "crash-groups");
        html.Append("</section>");
    }

    /// <summary>
    /// Shows the conditions, then a refused edit's problems, then each entry with its values and
    /// edit form, and last the form for a new entry. FailedEdit is null unless the last save was
    /// refused.
    /// </summary>
    private static void Config(StringBuilder html, DashboardView v)
    {
        html.Append($"<section id=\"remote-config\"><h2>Remote configuration</h2><p>Template version <b id=\"config-version\">{v.Config.Version}</b>. " +
                    "Values under conditions are edited in remote-config.json itself.</p>");
        if (v.Config.Conditions.Count > 0)
        {
            html.Append("<h3>Conditions, tried in this order</h3>");
            Table(html, ["Condition", "Holds for"], v.Config.Conditions.Select(c => new[] { $"<b>{E(c.Name)}</b>", E(c.Describe()) }), id: "conditions");
        }
        if (v.FailedEdit is { } failed)
            html.Append($"<div class=\"problems\" role=\"alert\"><b>{E(failed.Key)} was not saved:</b><ul>")
                .AppendJoin("", failed.Problems.Select(p => $"<li>{E(p)}</li>")).Append("</ul></div>");
        foreach (var entry in v.Config.Entries)
        {
            // Null for every entry but the one whose edit was refused. That entry's form then
            // opens with the typed text instead of the stored value.
            var edit = v.FailedEdit?.Key == entry.Key ? v.FailedEdit : null;
            html.Append($"<article class=\"entry\" data-key=\"{E(entry.Key)}\"><h3>{E(entry.Key)}</h3>");
            if (entry.Description != null) html.Append($"<p>{E(entry.Description)}</p>");
            html.Append(entry.Value is null ? "<p><i>left to the game's own default</i></p>" : $"<pre class=\"value\">{E(Pretty(entry.Value))}</pre>");
            // Conditional values are shown shortened and have no form, since the dashboard's save
            // takes no condition.
            foreach (var conditional in entry.ConditionalValues)
                html.Append($"<p>under <b>{E(conditional.Condition)}</b>: ")
                    .Append(conditional.Value is null ? "<i>the game's own default</i>" : $"<code>{E(Shorten(conditional.Value))}</code>").Append("</p>");
            // "is" binds tighter than "??", so without a failed edit the box is ticked exactly
            // when the entry has no value of its own. The refused text is shown as typed, without
            // Pretty.
            EditForm(html, entry.Key, edit?.Value ?? Pretty(entry.Value ?? ""), edit?.UseInAppDefault ?? entry.Value is null, open: edit != null);
            html.Append("</article>");
        }
        html.Append("<h3>Add an entry</h3>");
        // A refused key that no entry has finds no form in the loop above, so its typed value is
        // shown here instead of being lost.
        var newEdit = v.FailedEdit is { } f && v.Config.Entry(f.Key) is null ? f : null;
        EditForm(html, newEdit?.Key, newEdit?.Value ?? "", newEdit?.UseInAppDefault ?? false, open: true);
        html.Append("</section>");
    }

    /// <summary>
    /// A null key gives a block that is always visible, with a box for the key, and "open" plays no
    /// part. With a key, the form folds into a details element and sends the key in a hidden field.
    /// The field names must match those the remote-config route reads.
    /// </summary>
    private static void EditForm(StringBuilder html, string? key, string value, bool useInAppDefault, bool open)
    {
        html.Append(key is null ? "<div>" : $"<details{(open ? " open" : "")}><summary>Edit</summary>")
            .Append("<form method=\"post\" action=\"/admin/remote-config\">")
            .Append(key is null
                ? "<p><label>Key <input name=\"key\" required pattern=\"[A-Za-z][A-Za-z0-9_]*\"></label></p>"
                : $"<input type=\"hidden\" name=\"key\" value=\"{E(key)}\">")
            .Append($"<p><textarea name=\"value\" aria-label=\"Value\">{E(value)}</textarea></p>")
            .Append($"<p><label><input type=\"checkbox\" name=\"useInAppDefault\" value=\"true\"{(useInAppDefault ? " checked" : "")}> Leave it to the game's own default</label></p>")
            .Append("<p><button type=\"submit\">Save</button></p></form>")
            .Append(key is null ? "</div>" : "</details>");
    }

    private static void Posts(StringBuilder html, DashboardView v)
    {
        html.Append("<section id=\"posts\"><h2>Posts</h2>");
        // Posts without a start, an end or counts show a dash in that column, which keeps "not
        // known" apart from a count of 0. Listing returns fixed markup and so goes in unencoded.
        Table(html, ["Post", "Group", "Version", "Status", "Shown from", "Shown until", "Reads (first reads)", "Button clicks"], v.Posts.Select(p => new[]
        {
            $"<b>{E(p.Id)}</b>{Listing(p.Listing)}<br>{E(p.Title)}", E(p.Group),
            p.Version.ToString(CultureInfo.InvariantCulture), E(p.Status), p.Start is { } s ? When(s) : "–", p.End is { } e ? When(e) : "–",
            p.Counts is { } c ? $"{c.Reads} ({c.FirstReads})" : "–", p.Counts?.ButtonClicks.ToString(CultureInfo.InvariantCulture) ?? "–",
        }), id: "post-list");
        html.Append("</section>");
    }

    /// <summary>
    /// An ordinary listing adds nothing; only the two special cases get a remark beside the post's
    /// id.
    /// </summary>
    private static string Listing(PostListing listing) => listing switch
    {
        PostListing.Conditional => " <i>(under conditions)</i>",
        PostListing.NotInIndex => " <i>(not in the index)</i>",
        _ => "",
    };

    /// <summary>
    /// Headings are encoded here but cells are not, because several hold tags such as b or pre.
    /// Each row needs as many cells as there are headings, in the same order; nothing checks this.
    /// </summary>
    private static void Table(StringBuilder html, string[] headings, IEnumerable<string[]> rows, string? id = null)
    {
        // Made into a list first, so the rows are built once even though they are both counted and
        // written.
        var list = rows.ToList();
        // No table is written for an empty list, so its id is then missing from the page too.
        if (list.Count == 0)
        {
            html.Append("<p><i>Nothing yet.</i></p>");
            return;
        }
        html.Append(id is null ? "<div class=\"scroll\"><table>" : $"<div class=\"scroll\"><table id=\"{id}\">").Append("<thead><tr>")
            .AppendJoin("", headings.Select(h => $"<th>{E(h)}</th>")).Append("</tr></thead><tbody>");
        foreach (var row in list) html.Append("<tr>").AppendJoin("", row.Select(cell => $"<td>{cell}</td>")).Append("</tr>");
        html.Append("</tbody></table></div>");
    }

    // JSON values are shown and edited indented; other texts as they are.
    private static string Pretty(string value)
    {
        var trimmed = value.TrimStart();
        // Only texts that begin like an object or an array are parsed, after leading spaces. A
        // value such as 12, true or a plain word is returned untouched.
        if (!trimmed.StartsWith('{') && !trimmed.StartsWith('[')) return value;
        try
        {
            return JsonNode.Parse(value)!.ToJsonString(RemoteConfigTemplate.FileJson);
        }
        catch (JsonException)
        {
            // Text that merely starts like JSON, such as "[new] Hello", fails to parse and is
            // shown as it is rather than breaking the page.
            return value;
        }
    }

    /// <summary>
    /// Up to 120 characters stay whole; 121 become the first 120 and an ellipsis. Called before E,
    /// so the cut cannot fall inside an encoded character.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";

    /// <summary>
    /// Converted to UTC first, so 01:30 at +02:00 shows as 23:30 of the day before. The quotes in
    /// the format make UTC literal text.
    /// </summary>
    private static string When(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result also fits inside the
    /// double-quoted attributes used above, such as data-key. Apply it once per text: a second pass
    /// would show "&amp;amp;" to the reader.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}
