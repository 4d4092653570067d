using System.Text;

namespace BraskGame.Platform;

/// <summary>Turns a request description into the standard library's request message.</summary>
internal static class HttpRequestBuilder
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Throws on a method, address or header that cannot be sent.</summary>
    public static HttpRequestMessage Build(HttpRequestSpec spec)
    {
        var message = new HttpRequestMessage(new HttpMethod(spec.Method), RequireHttpUri(spec.Url));
        try
        {
            if (spec.Body != null) message.Content = BodyContent(spec.Body, spec.ContentType);
            foreach (var header in spec.Headers) AddHeader(message, header.Key, header.Value);
            return message;
        }
        catch
        {
            message.Dispose();
            throw;
        }
    }

    private static Uri RequireHttpUri(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("The address is not an absolute http or https address.");
        }
        return uri;
    }

    private static ByteArrayContent BodyContent(string body, string contentType)
    {
        var content = new ByteArrayContent(utf8.GetBytes(body));
        if (string.IsNullOrEmpty(contentType)) return content;
        if (HasControlCharacter(contentType) || !content.Headers.TryAddWithoutValidation("Content-Type", contentType))
        {
            throw new ArgumentException("The content type cannot be sent.");
        }
        return content;
    }

    private static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        // The standard library sends unvalidated values as they are, so a line break would inject headers.
        if (HasControlCharacter(value))
        {
            throw new ArgumentException("The header " + name + " holds a control character.");
        }
        if (message.Headers.TryAddWithoutValidation(name, value)) return;
        if (message.Content == null)
        {
            // A content header says nothing when there is no content.
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) return;
        }
        else
        {
            message.Content.Headers.Remove(name);
            if (message.Content.Headers.TryAddWithoutValidation(name, value)) return;
        }
        throw new ArgumentException("The header " + name + " cannot be sent.");
    }

    private static bool HasControlCharacter(string value)
    {
        foreach (var character in value)
        {
            if ((character < ' ' && character != '\t') || character == '\x7f') return true;
        }
        return false;
    }
}
