using Rebound.Engine;
using tavo;

namespace Rebound.Tests.RedPacket;

public class RedEnvelopeWithdrawTests
{
    private static string L(string key) => LanguageLocalizationManager.GetInstance()!.GetString(key);

    [Theory]
    [InlineData(12.5f, "再赚17.50元即可以提现", 180f / 255f, false)]
    [InlineData(30f, "当前可提现", 1f, true)]
    public void The_withdraw_button_opens_the_form_only_at_the_limit(float balance, string tip, float alpha, bool form)
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: balance, cashLimit: 30);
        Assert.Equal(tip, f.Manager.haveOpenCashTips!.Content);
        Assert.Equal(alpha, f.Manager.haveOpenGetCashImg!.Color.A, 3);

        f.Manager.OpenCashTips();
        Assert.Equal(form, f.Manager.fillInfo!.ActiveSelf);
        Assert.Equal(!form, f.Manager.cashTips!.ActiveSelf);
        Assert.Equal("红包金额达到30.00元方可提现", f.Manager.cashNoEnoughTips!.Content);
        if (form) return;
        f.Manager.CloseCashTips();
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Manager.cashTips.ActiveSelf);
    }

    [Fact]
    public void Before_the_login_answer_the_form_opens_whatever_the_balance()
    {
        using var f = new RedPacketFixture();
        f.Manager.Init(RedPacketFixture.Config(), f.Listener);
        f.Manager.OpenCashTips();
        Assert.True(f.Manager.fillInfo!.ActiveSelf);
    }

    public static TheoryData<bool, string, string, string, string?, string?> FormCases => new()
    {
        // overseas, name, account, phone, expected tip (null = sent), phone sent
        { false, "", "a@b.cn", "13812345678", "shuruxingming", null },
        { false, "  ", "a@b.cn", "13812345678", "shuruxingming", null },
        { false, "张三", "", "13812345678", "请输入支付宝账号", null },
        { true, "Ann", "", "", "shuruzhanghao", null },
        { false, "张三", "a@b.cn", "", "请输入手机号", null },
        { false, "张三", "a@b.cn", "1381234567", "请输入正确的手机号", null },
        { false, "张三", "a@b.cn", "13812345678", null, "13812345678" },
        { true, "Ann", "ann@pay.com", "1381234567", null, "12345678910" },
        { true, "Ann", "ann@pay.com", "", null, "12345678910" },
    };

    [Theory]
    [MemberData(nameof(FormCases))]
    public void The_form_checks_its_fields_in_order(bool overseas, string name, string account, string phone, string? tip, string? phoneSent)
    {
        using var f = new RedPacketFixture();
        f.Start(config: RedPacketFixture.Config(c => c.isAbroad = overseas), sumCash: 40, cashLimit: 30);
        f.Manager.nameInput!.Text = name;
        f.Manager.acountInput!.Text = account;
        f.Manager.phoneInput!.Text = phone;
        f.Manager.OnSubInfoHandle();

        if (tip != null)
        {
            Assert.Equal(tip.All(char.IsAscii) ? L(tip) : tip, TipsManager.LastTip);
            Assert.Equal(0, f.SentOf<CGCashTrigger>());
            return;
        }
        var sent = Assert.IsType<CGCashTrigger>(Assert.Single(f.Sent));
        Assert.Equal(phoneSent, sent.phoneNumber);
        Assert.Equal(account, sent.aliPayAccount);
        Assert.Equal(name, sent.realName);
        Assert.Equal(30f, sent.cashNum);
    }

    private static void Fill(RedPacketFixture f, string account = "13900001234@pay.cn", string phone = "13812345678")
    {
        f.Manager.nameInput!.Text = "张三";
        f.Manager.acountInput!.Text = account;
        f.Manager.phoneInput!.Text = phone;
    }

    [Fact]
    public void One_request_at_a_time_until_the_answer_or_a_network_failure()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 40, cashLimit: 30);
        Fill(f);
        f.Manager.OnSubInfoHandle();
        f.Manager.OnSubInfoHandle();
        Assert.Equal(1, f.SentOf<CGCashTrigger>());

        NetworkManager.ErrorCallBack();
        Assert.Equal(Loc.T(RedEnvelopeManager.NetworkErrorTip), TipsManager.LastTip);
        f.Manager.OnSubInfoHandle();
        Assert.Equal(2, f.SentOf<CGCashTrigger>());
    }

    [Theory]
    [InlineData("TIPS:提现功能维护中")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"isCash\":true,\"surplusCash\":10,\"uuid\":\"short\"}")]
    public void A_withdrawal_answered_by_a_text_or_an_unreadable_reply_can_be_sent_again(string body)
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 40, cashLimit: 30);
        Fill(f);
        f.Manager.OnSubInfoHandle();
        f.Reply(typeof(GCCashTrigger).FullName!, body);
        Assert.False(f.Manager.IsHaveSub);
        f.Manager.OnSubInfoHandle();
        Assert.Equal(2, f.SentOf<CGCashTrigger>());
    }

    [Fact]
    public void An_accepted_withdrawal_shows_the_confirmation_with_the_account_masked()
    {
        using var f = new RedPacketFixture();
        f.Start(config: RedPacketFixture.Config(c => c.debugOn = true), sumCash: 40, cashLimit: 30);
        Fill(f);
        f.Manager.OnSubInfoHandle();
        f.Reply<GCCashTrigger>("{\"isCash\":true,\"surplusCash\":10,\"uuid\":\"abcdef123456-xyz\"}");

        Assert.True(f.Manager.SubInfo!.ActiveSelf);
        Assert.Equal("13*********@pay.cn（已绑定）", f.Manager.acountText!.Content);
        Assert.Equal("abcdef127", f.Manager.idText!.Content);
        Assert.Equal(10f, f.Manager.GetPlayerMoney());
        Assert.False(f.Manager.IsHaveSub);
        Assert.Equal("恭喜获得", f.Manager.haveOpenTitle!.Content);
        Assert.IsType<CGCashRecord>(f.Sent[^1]);
        // Neither the account nor the phone number ever reaches the log.
        Assert.DoesNotContain(f.Logs, l => l.Message.Contains("13900001234") || l.Message.Contains("13812345678"));
    }

    [Fact]
    public void A_refused_withdrawal_shows_the_server_text_and_keeps_the_balance()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 40, cashLimit: 30);
        Fill(f);
        f.Manager.OnSubInfoHandle();
        f.Reply<GCCashTrigger>("{\"isCash\":false,\"surplusCash\":0,\"TIP\":\"今日提现次数已用完\"}");

        Assert.Equal("今日提现次数已用完", TipsManager.LastTip);
        Assert.False(f.Manager.SubInfo!.ActiveSelf);
        Assert.Equal(40f, f.Manager.GetPlayerMoney());
        f.Manager.OnSubInfoHandle();
        Assert.Equal(2, f.SentOf<CGCashTrigger>());
    }

    [Fact]
    public void The_record_reply_fills_the_record_panel_in_the_servers_zone()
    {
        using var f = new RedPacketFixture();
        f.Start(cashLimit: 30);
        Assert.False(f.Manager.cashRecordBtn!.ActiveSelf);
        f.Manager.OpenCashRecord();
        Assert.False(f.Manager.cashRecord!.ActiveSelf);

        // 2024-01-01 00:00:00 UTC is 08:00 in UTC+8.
        f.Reply<GCCashRecord>("{\"uuid\":\"0123456789ab\",\"cashNum\":30,\"createTime\":\"1704067200000\"}");
        var record = f.Manager.LastCashRecord!;
        Assert.Equal("012345677", record.cashID);
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), record.cashDate);
        Assert.Equal(30, record.cashNum);
        Assert.True(f.Manager.cashRecordBtn.ActiveSelf);

        f.Manager.OpenCashRecord();
        Assert.True(f.Manager.cashRecord.ActiveSelf);
        Assert.Equal(L("dingdanhao").Replace("{0}", "012345677"), f.Manager.recordID!.Content);
        Assert.Equal(L("jine").Replace("{0}", "30"), f.Manager.recordCashNum!.Content);
        f.Manager.CloseInfo();
        f.Host.RunSeconds(0.3f);
        Assert.False(f.Manager.cashRecord.ActiveSelf);
    }

    [Theory]
    [InlineData("{\"uuid\":\"short\",\"cashNum\":5,\"createTime\":\"1704067200000\"}", true)]
    [InlineData("{\"uuid\":\"0123456789ab\",\"cashNum\":5,\"createTime\":\"yesterday\"}", false)]
    public void A_broken_record_ends_with_the_error_line_and_keeps_what_was_read(string body, bool dateRead)
    {
        using var f = new RedPacketFixture();
        f.Start();
        f.Reply<GCCashRecord>(body);
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("捕获到消息错误", StringComparison.Ordinal));
        var record = f.Manager.LastCashRecord!;
        Assert.Equal(dateRead, record.cashDate.Length > 0);
        Assert.Equal(dateRead ? 5 : 0, record.cashNum);
        Assert.Equal("", record.cashID);
    }
}
