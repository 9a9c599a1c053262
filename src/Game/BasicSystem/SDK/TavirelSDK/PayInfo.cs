using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tavirel;

/// <summary>One purchase handed to the publisher's payment page.</summary>
public sealed class PayInfo
{
    readonly string? productId, extra, amount, currencyCode, isPending, pid;
    string? accountId, serverId, serverName, roleId, roleName;
    // the PC payment page never fills these; the record still carries them
    readonly string? orderId = null, transactionId = null, purchaseId = null, token = null, payload = null;

    public PayInfo(string pId, string amount, string currencyCode, string extra)
    {
        productId = pid = pId;
        this.amount = amount;
        this.currencyCode = currencyCode;
        this.extra = extra;
        isPending = "false";
    }

    public string? getProductId() => productId;
    public string? getExtra() => extra;
    public string? getAmount() => amount;
    public string? getCurrencyCode() => currencyCode;
    public string? getAccountId() => accountId;
    public string? getServerId() => serverId;
    public string? getServerName() => serverName;
    public string? getRoleId() => roleId;
    public string? getRoleName() => roleName;
    public string? getPid() => pid;

    public void setAccountId(string value) => accountId = value;
    public void setServerId(string value) => serverId = value;
    public void setServerName(string value) => serverName = value;
    public void setRoleId(string value) => roleId = value;
    public void setRoleName(string value) => roleName = value;

    /// <summary>Every field as a string member in the record's order; absent fields are empty.</summary>
    public string ToJSON()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (name, value) in new (string, string?)[]
            {
                ("productId", productId), ("extra", extra), ("amount", amount), ("currencyCode", currencyCode), ("orderId", orderId),
                ("serverId", serverId), ("serverName", serverName), ("roleId", roleId), ("roleName", roleName),
                ("transactionId", transactionId), ("purchaseId", purchaseId), ("token", token), ("payload", payload),
                ("isPending", isPending), ("accountId", accountId), ("pId", pid),
            })
                w.WriteString(name, value ?? "");
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public override string ToString() => ToJSON();
}
