namespace Zelq.Server.Api.Http;

/// <summary>Endpoint metadata: besides its JSON answers, the endpoint serves an HTML page with these statuses to browsers.</summary>
internal sealed record HtmlPageMetadata(IReadOnlyList<int> Statuses);
