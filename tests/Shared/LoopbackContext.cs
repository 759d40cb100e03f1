namespace Arena.Tests;

/// <summary>One request to <see cref="LoopbackHttp"/> and the reply the handler writes to it.</summary>
sealed class LoopbackContext(LoopbackRequest request, LoopbackResponse response)
{
    public LoopbackRequest Request { get; } = request;
    public LoopbackResponse Response { get; } = response;
}
