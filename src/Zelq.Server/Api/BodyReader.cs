/*
 * Turns a request body or an already parsed JSON element into a typed object, or into a status and
 * message to answer with. ReadAsync first collects the bytes under the size cap with
 * ReadBytesAsync and then hands them to Parse; callers that already hold a JSON element use the
 * other Parse. Both parse with the shared ApiJson options and word their failures through
 * Describe.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zelq.Server.Api;

/// <summary>Reads a JSON body with a size cap; malformed, mistyped or incomplete bodies become a 4xx, never an exception.</summary>
internal static class BodyReader
{
    public static async Task<BodyReadResult<T>> ReadAsync<T>(HttpRequest request, int maxBytes) where T : class
    {
        var bytes = await ReadBytesAsync(request, maxBytes).ConfigureAwait(false);
        // Status 0 means the bytes were read, and only then is Data set.
        if (bytes.Status != 0) return new(null, bytes.Status, bytes.Error);
        return Parse<T>(bytes.Data!);
    }

    public static BodyReadResult<T> Parse<T>(ReadOnlyMemory<byte> utf8) where T : class
    {
        if (utf8.IsEmpty) return new(null, StatusCodes.Status400BadRequest, "A JSON body is required.");
        try
        {
            var value = JsonSerializer.Deserialize<T>(utf8.Span, ApiJson.Options);
            // The JSON text null deserializes without an exception, so it is turned into a 400
            // here; a result without a value must carry an error.
            return value is null ? new(null, StatusCodes.Status400BadRequest, "The body must be a JSON object.") : new(value, 0, null);
        }
        catch (JsonException ex)
        {
            return new(null, StatusCodes.Status400BadRequest, Describe(ex));
        }
    }

    public static BodyReadResult<T> Parse<T>(JsonElement element) where T : class
    {
        try
        {
            var value = element.Deserialize<T>(ApiJson.Options);
            return value is null ? new(null, StatusCodes.Status400BadRequest, "The parameters must be a JSON object.") : new(value, 0, null);
        }
        catch (JsonException ex)
        {
            return new(null, StatusCodes.Status400BadRequest, Describe(ex));
        }
    }

    private static string Describe(JsonException ex)
    {
        // Name the member at fault, never echo the input.
        const string Marker = "including: ";
        // The serializer lists missing required members after this marker in its message. If the
        // wording does not match, the answer falls back to the JSON path.
        var at = ex.Message.IndexOf(Marker, StringComparison.Ordinal);
        if (at >= 0) return "The body lacks a required member: " + ex.Message[(at + Marker.Length)..].TrimEnd('.') + ".";
        // The path "$" is the root and would tell the sender nothing, so only deeper ones such as
        // "$.events" are named.
        var path = string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "" : " at " + ex.Path;
        return "The body is not valid JSON for this request" + path + ".";
    }

    /// <summary>The body's bytes; Status is 413 when it exceeds <paramref name="maxBytes"/>.</summary>
    public static async Task<(byte[]? Data, int Status, string? Error)> ReadBytesAsync(HttpRequest request, int maxBytes)
    {
        // Refuses early by the declared length. A body without one compares as false here and is
        // capped while it is read.
        if (request.ContentLength > maxBytes) return (null, StatusCodes.Status413PayloadTooLarge, TooLarge(request, maxBytes));
        // One byte above the cap is allowed for, since reading that byte is what shows the body to
        // be too large.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 16 * 1024));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) return (null, StatusCodes.Status413PayloadTooLarge, TooLarge(request, maxBytes));
                    // Doubles up to the cap plus one: with a cap of 100000 the requested sizes run
                    // 16384, 32768, 65536, 100001.
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                // The pool may hand out a longer array than requested, so the slice is bounded by
                // the cap as well. It always has room for at least one byte, so a read of 0 means
                // the end of the body.
                var read = await request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, maxBytes + 1) - length)).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
                if (length > maxBytes) return (null, StatusCodes.Status413PayloadTooLarge, TooLarge(request, maxBytes));
            }
            // Copied into an array of its own, because the rented buffer goes back to the pool in
            // the finally block.
            return (buffer.AsSpan(0, length).ToArray(), 0, null);
        }
        catch (BadHttpRequestException ex)
        {
            request.HttpContext.Response.Headers.Connection = "close";
            // A 4xx status from the server is passed on; anything else becomes 400.
            return (null, ex.StatusCode >= 400 && ex.StatusCode < 500 ? ex.StatusCode : StatusCodes.Status400BadRequest, "The request body could not be read.");
        }
        finally
        {
            // Returns the buffer now in use; any smaller one was returned when it was replaced.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string TooLarge(HttpRequest request, int maxBytes)
    {
        // The rest of the body is never read, so the connection cannot carry another request.
        request.HttpContext.Response.Headers.Connection = "close";
        return $"The body is larger than {maxBytes} bytes.";
    }
}
