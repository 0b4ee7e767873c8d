using Microsoft.AspNetCore.Http.Metadata;

namespace Jabbo.Server.Content;

/// <summary>Endpoint metadata that caps a request body, so a client cannot make the server buffer megabytes.</summary>
public sealed class BodySizeLimit(long bytes) : IRequestSizeLimitMetadata
{
    public long? MaxRequestBodySize => bytes;
}
