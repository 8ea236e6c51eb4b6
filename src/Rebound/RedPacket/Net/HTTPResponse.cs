// The outcome of one HTTP exchange: a status (-1 for a transport failure), the body or an error text.
namespace tavo
{
    public class HTTPResponse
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
