namespace Tessera.Backend.Http;

/// <summary>A request refused for its form before the service saw it: not JSON, too large, the wrong shape.</summary>
internal sealed class HttpRefusedException(int status, string slug, string title, string detail) : Exception(detail)
{
    public int Status { get; } = status;
    public string Slug { get; } = slug;
    public string Title { get; } = title;
}
