// The console's pages, rendered on the server as plain HTML with their style inline: nothing is fetched
// from anywhere else. Every value from the database is HTML-encoded; every form carries the session's
// CSRF token.
using System.Globalization;
using System.Net;
using System.Text;
using Rebound.Server.Config;

namespace Rebound.Server.Operator;

/// <summary>
/// Builds the operator console's HTML as strings, from data the caller has already loaded; it reads
/// no store and keeps no state. The page methods return only a fragment, which Page wraps in the
/// head, the style, the navigation and the title. Page inserts that fragment unencoded, so each
/// method must pass its own text through H while building it. Forms post to paths under /console
/// and carry the token written by Csrf, except the login form, which has a token of its own. Levels
/// draws its charts with BarChart.
/// </summary>
public static class ConsolePages
{
    /// <summary>
    /// The classes pending, approved, paid and refused are matched by the status text that
    /// WithdrawalQueue writes as a cell's class, so a status without a rule here shows uncoloured.
    /// ConfigDiff uses add and del.
    /// </summary>
    private const string Style = """
        body{font:14px system-ui,sans-serif;margin:0;background:#f4f5f9;color:#1c2033}
        header{background:#1b1f3b;color:#fff;padding:10px 20px;display:flex;gap:18px;align-items:center}
        header a{color:#cfd6ff;text-decoration:none}header b{margin-right:20px}
        main{padding:20px;max-width:1200px}
        table{border-collapse:collapse;background:#fff;width:100%;margin-bottom:20px}
        th,td{border-bottom:1px solid #e3e5ee;padding:6px 8px;text-align:left;vertical-align:top}
        th{background:#eceef6}
        .pending{color:#b36b00}.approved{color:#1b5fb3}.paid{color:#1f8a3b}.refused{color:#b3261e}
        .flash{background:#fff3cd;padding:8px 12px;margin-bottom:12px;border-radius:4px}
        pre.diff{background:#fff;padding:10px;overflow:auto;max-height:480px}
        .add{background:#e4f7e7}.del{background:#fbe4e4}
        textarea{width:100%;height:300px;font:12px monospace}
        form.inline{display:inline}button{cursor:pointer}
        """;

    /// <summary>
    /// Encodes angle brackets, ampersands and both kinds of quote, so the result fits element text
    /// and quoted attributes; an attribute without quotes could still be broken by a space. Null
    /// becomes an empty string.
    /// </summary>
    private static string H(string? s) => WebUtility.HtmlEncode(s ?? "");

    /// <summary>
    /// Zero and negative values count as no time and give a dash. 1000 gives "1970-01-01 00:00:01
    /// UTC"; the inner quotes in the format make UTC literal text.
    /// </summary>
    private static string Time(long ms) => ms <= 0 ? "—" :
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Dividing by a decimal keeps the cents, which integer division would drop: 1234 gives "12.34"
    /// and 5 gives "0.05".
    /// </summary>
    private static string Yuan(long cents) => (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public static string Page(string title, string body, string? csrf, string? flash = null)
    {
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(H(title))
          .Append(" · Rebound console</title><style>").Append(Style).Append("</style></head><body><header><b>Rebound console</b>");
        // A null csrf leaves out the navigation and the log-out form, which cannot be built
        // without the token.
        if (csrf != null)
        {
            sb.Append("<a href=\"/console/withdrawals\">Withdrawals</a><a href=\"/console/config\">Configuration</a>")
              .Append("<a href=\"/console/errors\">Errors</a><a href=\"/console/levels\">Levels</a>")
              .Append("<form class=\"inline\" method=\"post\" action=\"/console/logout\">").Append(Csrf(csrf))
              .Append("<button type=\"submit\">Log out</button></form>");
        }
        sb.Append("</header><main><h1>").Append(H(title)).Append("</h1>");
        // The flash is plain text and is encoded here, so markup in it would show as characters.
        // Null or empty draws no box.
        if (!string.IsNullOrEmpty(flash)) sb.Append("<div class=\"flash\" role=\"status\">").Append(H(flash)).Append("</div>");
        sb.Append(body).Append("</main></body></html>");
        return sb.ToString();
    }

    private static string Csrf(string token) => "<input type=\"hidden\" name=\"csrf\" value=\"" + H(token) + "\">";

    /// <summary>
    /// The token goes in a field named login, not csrf, since a session's token does not exist
    /// before logging in. When configured is false a warning is added, but the form is still drawn.
    /// </summary>
    public static string Login(string loginToken, bool configured) =>
        (configured ? "" : "<p class=\"flash\">No operator password is configured (Operator:PasswordHash); nobody can log in.</p>") +
        "<form method=\"post\" action=\"/console/login\"><input type=\"hidden\" name=\"login\" value=\"" + H(loginToken) + "\">" +
        "<label>Password <input type=\"password\" name=\"password\" autocomplete=\"current-password\" autofocus></label> " +
        "<button type=\"submit\">Log in</button></form>";

    public static string WithdrawalQueue(List<WithdrawalEntry> orders, List<AuditEntry> audit, string csrf)
    {
        var sb = new StringBuilder("<table id=\"withdrawals\"><tr><th>Order</th><th>Device</th><th>Amount (yuan)</th><th>Name</th>" +
                                   "<th>Account</th><th>Phone</th><th>Made</th><th>Status</th><th></th></tr>");
        // Rows keep the order of the list; nothing is sorted here.
        foreach (var w in orders)
        {
            // The phone goes through Masking.Account, so an 11-digit number shows its first three
            // and last four digits, as in 138****5678, and one of nine characters or fewer shows
            // as ***. Name and account are written whole.
            sb.Append("<tr data-order=\"").Append(H(w.OrderId)).Append("\"><td>").Append(H(w.OrderId)).Append("</td><td>").Append(H(w.Udid))
              .Append("</td><td>").Append(Yuan(w.AmountCents)).Append("</td><td>").Append(H(w.RealName)).Append("</td><td>").Append(H(w.Account))
              .Append("</td><td>").Append(H(Masking.Account(w.Phone))).Append("</td><td>").Append(Time(w.CreatedMs))
              .Append("</td><td class=\"").Append(H(w.Status)).Append("\">").Append(H(w.Status)).Append("</td><td>");
            // A button appears only if the order's status is among those Withdrawals.Rule lets the
            // action start from, so a change to the rules changes the page too. Each name listed
            // here must be known to Rule: a null answer would throw while the page is being built.
            // Each button has its own form because the action is part of the path.
            foreach (var (action, label) in new[] { ("approve", "Approve"), ("refuse", "Refuse"), ("pay", "Mark paid") })
                if (Withdrawals.Rule(action)!.Value.from.Contains(w.Status))
                    sb.Append("<form class=\"inline\" method=\"post\" action=\"/console/withdrawals/").Append(action).Append("\">").Append(Csrf(csrf))
                      .Append("<input type=\"hidden\" name=\"order\" value=\"").Append(H(w.OrderId)).Append("\"><button type=\"submit\">")
                      .Append(label).Append("</button></form> ");
            sb.Append("</td></tr>");
        }
        sb.Append("</table><h2>Audit trail</h2><table id=\"audit\"><tr><th>When</th><th>Order</th><th>Action</th><th>From</th><th>To</th><th>By</th></tr>");
        foreach (var a in audit)
            sb.Append("<tr><td>").Append(Time(a.AtMs)).Append("</td><td>").Append(H(a.OrderId)).Append("</td><td>").Append(H(a.Action))
              .Append("</td><td>").Append(H(a.From)).Append("</td><td>").Append(H(a.To)).Append("</td><td>").Append(H(a.Author)).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    public static string ConfigList(ConfigDocument current, List<ConfigDocument> docs, List<ConfigPublication> pubs, string csrf, string draft)
    {
        var sb = new StringBuilder();
        // Version 0 stands for the shipped default; other numbers are shown as saved versions.
        sb.Append("<p>In force: <b id=\"in-force\">").Append(current.Version == 0 ? "the shipped default" : "version " + current.Version)
          .Append("</b> (ETag ").Append(H(current.ETag)).Append(")</p>");
        sb.Append("<form method=\"post\" action=\"/console/config/rollback\">").Append(Csrf(csrf)).Append("<button type=\"submit\">Roll back</button></form>");
        sb.Append("<h2>Versions</h2><table id=\"versions\"><tr><th>Version</th><th>Saved</th><th>By</th><th>Note</th><th></th></tr>");
        // A row has a link but no publish button: the publish form is in ConfigDiff, below the
        // changes.
        foreach (var d in docs)
            sb.Append("<tr><td>").Append(d.Version).Append("</td><td>").Append(Time(d.CreatedMs)).Append("</td><td>").Append(H(d.Author))
              .Append("</td><td>").Append(H(d.Note)).Append("</td><td><a href=\"/console/config/").Append(d.Version).Append("\">Diff and publish</a></td></tr>");
        // The draft is encoded, so a closing textarea tag inside it stays text and cannot end the
        // field early.
        sb.Append("</table><h2>New version</h2><p>The document is checked with the game's own parser; it is saved, not yet published.</p>")
          .Append("<form method=\"post\" action=\"/console/config/save\">").Append(Csrf(csrf))
          .Append("<textarea name=\"body\" spellcheck=\"false\">").Append(H(draft)).Append("</textarea>")
          .Append("<label>Note <input name=\"note\" size=\"60\"></label> <button type=\"submit\">Check and save</button></form>");
        sb.Append("<h2>Publications</h2><table><tr><th>When</th><th>Version</th><th>By</th></tr>");
        foreach (var p in pubs)
            sb.Append("<tr><td>").Append(Time(p.PublishedMs)).Append("</td><td>").Append(p.Version).Append("</td><td>").Append(H(p.Author)).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    public static string ConfigDiff(ConfigDocument current, ConfigDocument candidate, string csrf)
    {
        var sb = new StringBuilder("<p>Changes from what is in force (")
            .Append(current.Version == 0 ? "the shipped default" : "version " + current.Version).Append(") to version ").Append(candidate.Version).Append(":</p><pre class=\"diff\" id=\"diff\">");
        // Counts added and removed lines alike, so a line replaced by another, listed as one
        // removal and one addition, adds 2.
        int changed = 0;
        // The order of the arguments sets the signs: current is the old side and candidate the new
        // one. Swapping them would show additions as removals.
        foreach (var (kind, line) in TextDiff.Lines(current.Body, candidate.Body))
        {
            // The two spaces keep unchanged lines level with those that start with "+ " or "- ".
            if (kind == TextDiff.Kind.Same) { sb.Append("  ").Append(H(line)).Append('\n'); continue; }
            changed++;
            sb.Append(kind == TextDiff.Kind.Added ? "<span class=\"add\">+ " : "<span class=\"del\">- ").Append(H(line)).Append("</span>\n");
        }
        sb.Append("</pre><p>").Append(changed).Append(" lines change.</p>");
        // Only the version number is posted, not the text shown above.
        sb.Append("<form method=\"post\" action=\"/console/config/publish\">").Append(Csrf(csrf))
          .Append("<input type=\"hidden\" name=\"version\" value=\"").Append(candidate.Version).Append("\"><button type=\"submit\">Publish version ")
          .Append(candidate.Version).Append("</button></form>");
        return sb.ToString();
    }

    public static string Errors(List<ErrorGroup> groups)
    {
        var sb = new StringBuilder("<table id=\"errors\"><tr><th>Count</th><th>Message</th><th>Stack</th><th>First seen</th><th>Last seen</th></tr>");
        // The list's order is kept; Collectors.ErrorGroups returns the most recently seen first.
        // The stack sits in a pre element so that its line breaks survive.
        foreach (var g in groups)
            sb.Append("<tr><td>").Append(g.Count).Append("</td><td>").Append(H(g.Message)).Append("</td><td><pre>").Append(H(g.Stack))
              .Append("</pre></td><td>").Append(Time(g.FirstMs)).Append("</td><td>").Append(Time(g.LastMs)).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    public static string Levels(List<LevelStats> levels, long events)
    {
        // The total is independent of the table: Collectors.EventCount counts every stored event,
        // including those without a level.
        var sb = new StringBuilder("<p>").Append(events).Append(" events collected.</p>");
        // Labels and values are all taken from the same list in the same order, which BarChart
        // relies on when it pairs them by index.
        var labels = levels.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)).ToArray();
        sb.Append(BarChart("Starts, wins and losses per level", labels,
            [("starts", "#5b6ee1", levels.Select(l => (double)l.Starts).ToArray()),
             ("wins", "#2f9e55", levels.Select(l => (double)l.Wins).ToArray()),
             ("losses", "#d9534f", levels.Select(l => (double)l.Losses).ToArray())]));
        // A game here is one that ended, won or lost; starts are not counted. 30 rounds over 4
        // wins and 2 losses give 5. A level with no ended game gives 0, because 0/0 would be NaN
        // and spoil the chart's scale.
        double Per(long total, LevelStats l) => l.Wins + l.Losses == 0 ? 0 : (double)total / (l.Wins + l.Losses);
        // A chart has a single scale for all its series, so these averages would be flattened
        // beside the counts above.
        sb.Append(BarChart("Rounds and props per game, by level", labels,
            [("rounds per game", "#e0a030", levels.Select(l => Per(l.Rounds, l)).ToArray()),
             ("props per game", "#8e5bd1", levels.Select(l => Per(l.Props, l)).ToArray())]));
        // The table shows the summed rounds and props, not the averages of the second chart.
        sb.Append("<table id=\"levels\"><tr><th>Level</th><th>Starts</th><th>Wins</th><th>Losses</th><th>Rounds</th><th>Props used</th></tr>");
        foreach (var l in levels)
            sb.Append("<tr data-level=\"").Append(l.Level).Append("\"><td>").Append(l.Level).Append("</td><td>").Append(l.Starts).Append("</td><td>")
              .Append(l.Wins).Append("</td><td>").Append(l.Losses).Append("</td><td>").Append(l.Rounds).Append("</td><td>").Append(l.Props).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    /// <summary>Grouped bars, one group per label, drawn as inline SVG with a legend and a scale.</summary>
    public static string BarChart(string title, string[] labels, (string name, string color, double[] values)[] series)
    {
        // SVG's y grows downwards: the baseline is at 220 - 30 = 190, and the tallest bar is 220 -
        // 30 - 30 = 160 high.
        const int height = 220, top = 30, bottom = 30, left = 50;
        // Each bar takes 12 pixels, 10 of them drawn, and each group has 10 spare. Three series
        // give 46; one gives 22, raised to 24.
        int group = Math.Max(series.Length * 12 + 10, 24);
        // Five labels with three series give 50 + 5 * 46 + 20 = 300. With no labels, room for one
        // group is kept.
        int width = left + Math.Max(1, labels.Length) * group + 20;
        // DefaultIfEmpty is needed because Max throws on an empty sequence. The floor of 1
        // prevents a division by zero when every value is 0; it also means that a largest value of
        // 0.5 fills only half the height.
        double max = Math.Max(1, series.SelectMany(s => s.values).DefaultIfEmpty(0).Max());
        var sb = new StringBuilder();
        // The invariant culture matters in these appends: a decimal comma in a coordinate would
        // not be read as one number.
        sb.Append(CultureInfo.InvariantCulture, $"<figure><figcaption>{H(title)}</figcaption><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" role=\"img\" aria-label=\"{H(title)}\">");
        sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width - 10}\" y2=\"{height - bottom}\" stroke=\"#888\"/>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{top + 4}\" text-anchor=\"end\" font-size=\"11\">{max:0.##}</text><text x=\"{left - 6}\" y=\"{height - bottom}\" text-anchor=\"end\" font-size=\"11\">0</text>");
        for (int i = 0; i < labels.Length; i++)
        {
            // With three series the second group starts at 50 + 46 + 5 = 101, its bars at 101, 113
            // and 125, and its label is centred at 119.
            int x0 = left + i * group + 5;
            for (int s = 0; s < series.Length; s++)
            {
                // Each series needs a value for every label; a shorter array throws here.
                double v = series[s].values[i];
                // With a maximum of 20, a value of 5 gives 160 * 5 / 20 = 40, so its bar starts at
                // y = 150 and ends on the baseline. The title inside the bar shows the value as a
                // tooltip.
                double h = (height - top - bottom) * v / max;
                sb.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{x0 + s * 12}\" y=\"{height - bottom - h:0.#}\" width=\"10\" height=\"{h:0.#}\" fill=\"{series[s].color}\"><title>{H(series[s].name)} {H(labels[i])}: {v:0.##}</title></rect>");
            }
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x0 + series.Length * 6}\" y=\"{height - bottom + 14}\" text-anchor=\"middle\" font-size=\"11\">{H(labels[i])}</text>");
        }
        // Legend entries stand at fixed steps of 130 pixels, whatever the length of their names.
        // The colour is written as given, so it must be a plain CSS colour.
        for (int s = 0; s < series.Length; s++)
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{left + s * 130}\" y=\"8\" width=\"10\" height=\"10\" fill=\"{series[s].color}\"/><text x=\"{left + s * 130 + 14}\" y=\"17\" font-size=\"12\">{H(series[s].name)}</text>");
        return sb.Append("</svg></figure>").ToString();
    }
}
