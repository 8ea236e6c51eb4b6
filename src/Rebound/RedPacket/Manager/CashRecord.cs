// The client's copy of the last withdrawal, as shown on the record panel.
public class CashRecord
{
    public string cashID = "";
    public string cashDate = "";
    public int cashNum;
}
