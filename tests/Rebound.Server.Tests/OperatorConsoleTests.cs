// The console over plain HTTP: who gets in, what a form without its token can do, and how the withdrawal
// queue's actions reach the player's balance and the audit trail.
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Rebound.Server.Operator;
using tavo;

namespace Rebound.Server.Tests;

/// <summary>
/// Checks the operator console from both of its ends. The first test goes through HTTP with a
/// cookie-keeping browser: password, session, then the token that each posted form must carry. The
/// second takes the Withdrawals service out of the running server and applies actions to it
/// directly, while the player's own requests show what each action did to the order and the
/// balance. Its steps build on one another, since the order's status and the money left carry over
/// from step to step.
/// </summary>
public class OperatorConsoleTests
{
    [Fact]
    public async Task OnlyTheConfiguredPasswordOpensTheConsoleAndFormsNeedTheSessionsToken()
    {
        await using (var none = new ConsoleFixture(withPassword: false))
        {
            using var http = none.Browser();
            // With no password configured, neither an empty entry nor the password used below may
            // open a session.
            Assert.False(await ConsoleFixture.LogIn(http, ""));
            Assert.False(await ConsoleFixture.LogIn(http, ConsoleFixture.Password));
        }
        await using var f = new ConsoleFixture();
        using var browser = f.Browser();
        // Without a session every page leads to the login form.
        Assert.Equal("/console/login", (await browser.GetAsync("/console/withdrawals")).RequestMessage!.RequestUri!.AbsolutePath);
        Assert.False(await ConsoleFixture.LogIn(browser, "wrong password"));
        Assert.True(await ConsoleFixture.LogIn(browser, ConsoleFixture.Password));

        var page = await browser.GetStringAsync("/console/withdrawals");
        // The order is listed for this session, so the two 403 replies below come from the token
        // and not from a missing order.
        Assert.Contains(f.OrderId, page);
        var forged = new FormUrlEncodedContent(new Dictionary<string, string> { ["order"] = f.OrderId, ["csrf"] = "guess" });
        Assert.Equal(HttpStatusCode.Forbidden, (await browser.PostAsync("/console/withdrawals/approve", forged)).StatusCode);
        var noToken = new FormUrlEncodedContent(new Dictionary<string, string> { ["order"] = f.OrderId });
        Assert.Equal(HttpStatusCode.Forbidden, (await browser.PostAsync("/console/withdrawals/approve", noToken)).StatusCode);
        // Reads the queue again to show that neither refused post changed the order on its way to
        // the 403.
        Assert.DoesNotContain(">approved<", await browser.GetStringAsync("/console/withdrawals"));

        // A login form's token only works with its own cookie.
        using var other = f.Browser();
        var r = await other.PostAsync("/console/login", new FormUrlEncodedContent(new Dictionary<string, string>
            { ["login"] = "made-up", ["password"] = ConsoleFixture.Password }));
        // RequestMessage holds the last request after redirects, so this path means the correct
        // password alone led no further than the login form.
        Assert.Equal("/console/login", r.RequestMessage!.RequestUri!.AbsolutePath);
    }

    [Fact]
    public async Task ApprovePayAndRefuseMoveOrdersOnceRefundRefusalsAndLeaveAnAuditTrail()
    {
        await using var f = new ConsoleFixture();
        var queue = f.Server.App.Services.GetRequiredService<Withdrawals>();
        // Apply returns null when the action was carried out and something else when it was turned
        // down.
        Assert.NotNull(await queue.Apply(f.OrderId, "pay", "op"));          // not approved yet
        string Record() => f.Player.Exchange<GCCashRecord>(new CGCashRecord()).status;
        Assert.Equal(Withdrawals.Pending, Record());
        Assert.Null(await queue.Apply(f.OrderId, "approve", "op"));
        Assert.Equal(Withdrawals.Approved, Record());                       // what the player's records window shows
        Assert.NotNull(await queue.Apply(f.OrderId, "approve", "op"));      // twice
        Assert.Null(await queue.Apply(f.OrderId, "pay", "op"));
        Assert.Equal(Withdrawals.Paid, Record());
        Assert.NotNull(await queue.Apply(f.OrderId, "refuse", "op"));       // paid is final
        // Paying moves no money in the game: the amount left the balance when the order was
        // placed.
        Assert.Equal(15f, f.Player.Exchange<GCLogin>(new CGLogin()).sumCash);

        // A second order, refused: the amount is back in the player's balance.
        var second = f.Player.Exchange<GCCashTrigger>(new CGCashTrigger(ConsoleFixture.Account, ConsoleFixture.Phone, ConsoleFixture.Name));
        Assert.False(second.isCash);   // 15 left, below the limit
        // Five minutes on the server's clock lie between the two looks. The packet opened next has
        // to lift 15 to at least the limit, or the third trigger would fail like the second.
        f.Player.Exchange<GCLookAd>(new CGLookAd());
        f.Server.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Player.Exchange<GCLookAd>(new CGLookAd());
        f.Player.Exchange<GCCash>(new CGCash());
        var third = f.Player.Exchange<GCCashTrigger>(new CGCashTrigger(ConsoleFixture.Account, ConsoleFixture.Phone, ConsoleFixture.Name));
        Assert.True(third.isCash);
        // Read after the third order was placed, so its 30 is already missing here and the refusal
        // must add exactly that.
        float before = f.Player.Exchange<GCLogin>(new CGLogin()).sumCash;
        Assert.Null(await queue.Apply(third.uuid, "refuse", "op"));
        Assert.Equal(before + 30f, f.Player.Exchange<GCLogin>(new CGLogin()).sumCash);
        Assert.Equal(Withdrawals.Refused, Record());

        var audit = await queue.Audit();
        // The newest entry comes first, hence the Reverse. Six Apply calls left three entries: the
        // ones turned down are not recorded.
        Assert.Equal(["approve", "pay", "refuse"], audit.Select(a => a.Action).Reverse());
        Assert.Equal((Withdrawals.Pending, Withdrawals.Refused), (audit[0].From, audit[0].To));
    }
}
