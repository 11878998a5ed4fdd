namespace Pelloran.Loomkit;

/// <summary>
/// The remote configuration record, filled from the service's JSON by field name. A key the
/// answer lacks leaves its field empty or 0.
/// </summary>
public class SysConfig
{
    public string login_ip = "";
    public int login_port;
    public string login_auth = "";
    public string pay_url = "";
    public string update_url = "";
    public string cdn_url = "";
    public string des = "";
    public string update = "";
    public int show_update_window;
    public int server_status;
    public string server_status_des = "";
}
