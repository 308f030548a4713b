namespace Rondivex.Server.Api;

/// <summary>
/// Error answers: application/problem+json with a title and a detail written by the server. Nothing a client
/// sent is put into them, so nothing can be echoed back unescaped.
/// </summary>
public static class Problems
{
    public static IResult BadRequest(string detail) => Make(StatusCodes.Status400BadRequest, "The request is not valid", detail);

    public static IResult Unauthorized() => Make(StatusCodes.Status401Unauthorized, "Sign in first",
        "This needs the player's token in an 'Authorization: Bearer' header.");

    public static IResult Forbidden(string detail) => Make(StatusCodes.Status403Forbidden, "Not yours", detail);

    public static IResult NotFound(string detail) => Make(StatusCodes.Status404NotFound, "Not found", detail);

    public static IResult Conflict(string detail) => Make(StatusCodes.Status409Conflict, "Already used", detail);

    public static IResult Gone(string detail) => Make(StatusCodes.Status410Gone, "No longer valid", detail);

    public static IResult TooLarge(string detail) => Make(StatusCodes.Status413PayloadTooLarge, "Too large", detail);

    public static IResult Unavailable(string detail) => Make(StatusCodes.Status503ServiceUnavailable, "Unavailable", detail);

    public static IResult Make(int status, string title, string detail) =>
        Results.Problem(detail: detail, statusCode: status, title: title);
}
