// The scrambling of the star replacement text.
namespace Rebound.Tests.I18n;

public sealed class MyLangUtilTests
{
    [Fact]
    public void Each_code_unit_is_xored_with_the_repeating_key_and_twice_gives_the_input_back()
    {
        // The two key units repeat over five characters: 3 xor 1 is 2, 3 xor 2 is 1, and so on,
        // ending on the first key unit again.
        Assert.Equal("\u0002\u0001\u0002\u0001\u0002", MyLangUtil.Decrypt("\u0003\u0003\u0003\u0003\u0003", "\u0001\u0002"));
        const string text = "提现 to * now";
        Assert.Equal(text, MyLangUtil.Decrypt(MyLangUtil.Decrypt(text, "Rb7q"), "Rb7q"));
        Assert.Equal(text, MyLangUtil.Decrypt(text, ""));
    }
}
