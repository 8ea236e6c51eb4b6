// A reply received from the cash-reward server: the reply class its request expects and the body bytes.
namespace tavo
{
    public class Message
    {
        private readonly string mType;
        private readonly byte[] mPayload;

        public Message(string mType, byte[] mPayload)
        {
            this.mType = mType ?? "";
            this.mPayload = mPayload ?? [];
        }

        public string Type => mType;
        public byte[] Payload => mPayload;
    }
}
