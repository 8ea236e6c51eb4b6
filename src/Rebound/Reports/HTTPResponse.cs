// The outcome of one report exchange: the status (-1 for a transport failure), the body when there was one
// and the failure text otherwise.
namespace TavoGames.Net
{
    public sealed class HTTPResponse
    {
        public int statusCode;
        public byte[]? responseBytes;
        public string? error;

        public HTTPResponse(int statusCode, byte[]? responseBytes, string? error)
        {
            this.statusCode = statusCode;
            this.responseBytes = responseBytes;
            this.error = error;
        }
    }
}
