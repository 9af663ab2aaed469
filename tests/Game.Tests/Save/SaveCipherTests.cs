using System.Security.Cryptography;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Save;

public class SaveCipherTests
{
    // Expected texts made with the openssl command-line tool (des-cbc, the key and vector given in hex),
    // not with our code.
    [Theory]
    [InlineData("100Zv#s4ve!", "Tutorial", "5X3rjGz/oRVnRa+5r+HQOw==")]
    [InlineData("100Zv#s4ve!", "{\"lastLevel\":3,\"lastStepSN\":2,\"lastSubStepSN\":1}",
        "EYAMfViHddsVkgLYWkReYDuxPBQrVJR6Xu/sZ9jZDA3MNq5ygFFv6zCM3DqVIMpiIOWVPRZ4biQ=")]
    [InlineData("100Zv#s4ve!", "{\"playerName\":\"小镇超市\",\"level\":12}",
        "8NPg89CT6yVkOEokZYbDOf0GbnvJsdgxB/FUhmeJl8Rlsy2wz1Q+89ZrAjnHZfhA")]
    [InlineData("\u0004abcdefghijk", "Warehouse", "MXwLkT6legWNW6vqXFo9aQ==")]
    public void Matches_known_answers_both_ways(string keyString, string plain, string expected)
    {
        Assert.Equal(expected, SaveCipher.Encrypt(plain, keyString));
        Assert.Equal(plain, SaveCipher.Decrypt(expected, keyString));
    }

    [Fact]
    public void The_fallback_key_string_is_the_one_the_known_answers_use()
    {
        Assert.Equal("100Zv#s4ve!", SaveSettings.FallbackPlayerId + SaveSettings.KeySuffix);
        Assert.Equal(8, SaveSettings.KeySuffix.Length);
        Assert.All(SaveSettings.KeySuffix, c => Assert.InRange(c, '!', '~'));
    }

    [Theory]
    // First byte '1' (49) is beyond the length: start at the first byte and wrap.
    [InlineData("100Zv#s4ve!", "3130305a76237334", "7665213130305a76")]
    // First byte 4 is inside the string: start there, wrap to the first byte.
    [InlineData("\u0004abcdefghijk", "6465666768696a6b", "0461626364656667")]
    [InlineData("\u0002ABCDEFGHIJKLMNOPQ", "4243444546474849", "4a4b4c4d4e4f5051")]
    // First byte equal to the length, and one below it.
    [InlineData("\u0003ab", "0361620361620361", "6203616203616203")]
    [InlineData("\u0003abc", "6303616263036162", "6303616263036162")]
    // A single byte is repeated; characters outside ASCII count as '?'.
    [InlineData("7", "3737373737373737", "3737373737373737")]
    [InlineData("玩家1", "3f3f313f3f313f3f", "313f3f313f3f313f")]
    public void Key_schedule_draws_key_then_vector_from_the_first_byte_index(string keyString, string keyHex, string ivHex)
    {
        var (key, iv) = SaveCipher.KeySchedule(keyString);
        Assert.Equal(keyHex, Convert.ToHexStringLower(key));
        Assert.Equal(ivHex, Convert.ToHexStringLower(iv));
    }

    [Theory]
    [InlineData("%%% not base64 %%%", typeof(FormatException))]
    [InlineData("QUJDREU=", typeof(CryptographicException))] // 5 bytes: not whole blocks
    [InlineData("", typeof(CryptographicException))]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", typeof(CryptographicException))] // whole blocks, bad padding
    public void Deciphering_bad_text_throws(string text, Type error)
    {
        Assert.IsAssignableFrom(error, Record.Exception(() => SaveCipher.Decrypt(text, "100Zv#s4ve!")));
    }

    [Fact]
    public void An_empty_key_string_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SaveCipher.Encrypt("x", ""));
    }
}
