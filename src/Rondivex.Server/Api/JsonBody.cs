using System.Text.Json;

namespace Rondivex.Server.Api;

/// <summary>
/// Reads a request's JSON body within a size limit, so that every malformed or oversized body gets the same
/// clear problem answer instead of the framework's.
/// </summary>
public static class JsonBody
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
        MaxDepth = 8,
    };

    /// <summary>The body as <typeparamref name="T"/>, or the problem answer to send instead.</summary>
    public static async Task<(T? value, IResult? problem)> Read<T>(HttpRequest request, long maxBytes, CancellationToken cancel, string limitNote = "") where T : class
    {
        if (request.ContentLength is { } length && length > maxBytes)
            return (null, Problems.TooLarge($"The body may be at most {maxBytes} bytes{limitNote}."));
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Problems.Make(StatusCodes.Status415UnsupportedMediaType, "Unsupported media type", "The body must be application/json."));
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n;
            try { n = await request.Body.ReadAsync(chunk, cancel); }
            catch (BadHttpRequestException e) { return (null, Problems.Make(e.StatusCode, "The request is not valid", "The body could not be read.")); }
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) return (null, Problems.TooLarge($"The body may be at most {maxBytes} bytes{limitNote}."));
            buffer.Write(chunk, 0, n);
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Options);
            return value == null ? (null, Problems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Problems.BadRequest("The body is not JSON of the expected shape."));
        }
    }
}
