using System.Text.Json;

namespace BraskGame.Server;

/// <summary>Reads a request body as one JSON object of the given record, with a size cap.</summary>
internal sealed class JsonBody(ServerSettings settings)
{
    public async Task<BodyResult<T>> ReadAsync<T>(HttpContext context) where T : class, new()
    {
        long? declared = context.Request.ContentLength;
        if (declared > settings.MaxRequestBodyBytes) return TooLarge<T>();
        byte[] buffer = new byte[settings.MaxRequestBodyBytes + 1];
        int length = 0;
        try
        {
            int read;
            while (length < buffer.Length && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
            {
                length += read;
            }
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge<T>();
        }
        catch (BadHttpRequestException exception)
        {
            // Broken framing, or a body that stalled past the minimum data rate (408).
            return new BodyResult<T>(null, ApiResults.Refuse(exception.StatusCode,
                exception.StatusCode == StatusCodes.Status408RequestTimeout ? "request body timed out" : "malformed request body"));
        }
        catch (IOException exception) when (exception.InnerException is OverflowException)
        {
            // A chunk size too large for the parser (FFFFFFFF and longer) is broken framing too, not a lost client.
            return new BodyResult<T>(null, ApiResults.Refuse(StatusCodes.Status400BadRequest, "malformed request body"));
        }
        catch (Exception exception) when (exception is IOException
            || exception is OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away: nobody is left to answer, and nothing is left to drain.
            context.Abort();
            return new BodyResult<T>(null, ApiResults.Refuse(StatusCodes.Status400BadRequest, "request aborted"));
        }
        if (length > settings.MaxRequestBodyBytes) return TooLarge<T>();
        var text = buffer.AsSpan(0, length);
        if (text.Trim(" \t\r\n"u8).IsEmpty) return new BodyResult<T>(new T(), null);
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, WireJson.Options);
            return value is null
                ? new BodyResult<T>(null, ApiResults.Refuse(StatusCodes.Status400BadRequest, "malformed JSON: expected an object"))
                : new BodyResult<T>(value, null);
        }
        catch (JsonException)
        {
            return new BodyResult<T>(null, ApiResults.Refuse(StatusCodes.Status400BadRequest, "malformed JSON"));
        }
    }

    private BodyResult<T> TooLarge<T>() where T : class =>
        new(null, ApiResults.Refuse(StatusCodes.Status413PayloadTooLarge, $"request body larger than {settings.MaxRequestBodyBytes} bytes"));
}
