using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;

namespace LotPilot.Engine;

/// <summary>
/// The escaping stored texts have always had: quotes, backslashes and the C0 controls only, with the short
/// forms where JSON has them and \u00xx in lower case otherwise. Everything else, Turkish letters and emoji
/// included, is written as it is. A lone surrogate cannot be written as UTF-8 and becomes U+FFFD, which is
/// also what the save file has always made of it. Not for text that ends up in a web page.
/// </summary>
internal sealed class JsonTextEncoder : JavaScriptEncoder
{
    public static readonly JsonTextEncoder Instance = new();

    private static readonly SearchValues<char> s_escaped = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000a\u000b\u000c\u000d\u000e\u000f"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    private JsonTextEncoder()
    {
    }

    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) => unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        var span = new ReadOnlySpan<char>(text, textLength);
        int escaped = span.IndexOfAny(s_escaped);
        // Surrogates go to the encoder too, so that a lone one is replaced instead of failing the write;
        // a proper pair comes back unchanged from it.
        var before = escaped < 0 ? span : span[..escaped];
        int surrogate = before.IndexOfAnyInRange('\ud800', '\udfff');
        return surrogate >= 0 ? surrogate : escaped;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var output = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;
        if (!WillEncode(unicodeScalar))
        {
            if (!new Rune(unicodeScalar).TryEncodeToUtf16(output, out int written))
                return false;
            numberOfCharactersWritten = written;
            return true;
        }

        char shortForm = unicodeScalar switch
        {
            '"' => '"',
            '\\' => '\\',
            '\n' => 'n',
            '\r' => 'r',
            '\t' => 't',
            '\b' => 'b',
            '\f' => 'f',
            _ => '\0',
        };
        if (shortForm != '\0')
        {
            if (output.Length < 2)
                return false;
            output[0] = '\\';
            output[1] = shortForm;
            numberOfCharactersWritten = 2;
            return true;
        }

        if (output.Length < 6)
            return false;
        "\\u00".CopyTo(output);
        output[4] = HexDigit(unicodeScalar >> 4);
        output[5] = HexDigit(unicodeScalar & 0xF);
        numberOfCharactersWritten = 6;
        return true;
    }

    private static char HexDigit(int d) => (char)(d < 10 ? '0' + d : 'a' + d - 10);
}
