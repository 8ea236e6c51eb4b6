// The client's copy of the last withdrawal, as shown on the record panel.
public class CashRecord
{
    public string cashID = "";
    public string cashDate = "";
    public int cashNum;
    /// <summary>Where the order stands at the server ("" when it does not say).</summary>
    public string status = "";
}
