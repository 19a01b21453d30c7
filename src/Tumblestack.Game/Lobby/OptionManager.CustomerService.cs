using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Tumblestack.Game.Online;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// The customer-service request: each press of the support panel's button asks the backend once. With no id
/// stored the backend issues one (kept in the record and shown as "USER ID:" and the id); with an id it
/// answers with the gold customer service has granted to it, which is added to the balance.
/// </summary>
public sealed partial class OptionManager
{
    /// <summary>The support panel's request button. Each press starts its own request; none blocks another.</summary>
    public void Btn_PP_CS() => CsRequestKeeper.Instance.StartCoroutine(WaitForRequest_CS());

    IEnumerator WaitForRequest_CS()
    {
        var gdc = GameDataControl.Instance;
        var id = gdc.game_Data.m_CS_ID ?? "";
        if (id.Length == 0) Debug.Log("===>> WWW [CS] : CS ID 없음");
        else Debug.Log("===>> WWW [CS] : CS ID 있음" + CsProtocol.Masked(id));

        var settings = Settings.Current;
        long ack = CsRequestKeeper.Instance.Acknowledgement(gdc);
        var www = HttpGetRequest.Get(CsProtocol.RequestUrl(settings.GetString("BackendBaseUrl"), settings.GetString("BackendGameId"), id, ack));
        try
        {
            // The engine's clock sets the limit; the transfer's own deadline is only a backstop behind it.
            www.TimeoutSeconds = (float)CsProtocol.TimeLimitSeconds * 2;
            www.AllowPlainHttp = settings.GetBool("BackendAllowPlainHttp");
            www.Send();
            double deadline = Time.RealtimeAsDouble + CsProtocol.TimeLimitSeconds;
            while (!www.IsDone && Time.RealtimeAsDouble < deadline) yield return null;

            if (!www.IsDone)
            {
                Debug.LogError("===>> WWW [CS] ERROR : " + $"no answer within {CsProtocol.TimeLimitSeconds:0} s");
                yield break;
            }
            if (www.IsNetworkError)
            {
                Debug.LogError("===>> WWW [CS] ERROR : " + www.Error);
                yield break;
            }
            // Only the service's own answer is read: an error page, a redirect or a proxy's reply may say anything.
            if (www.ResponseCode != 200)
            {
                Debug.LogError("===>> WWW [CS] ERROR : " + (www.Error ?? $"HTTP {www.ResponseCode}") + "; only an HTTP 200 answer is read");
                yield break;
            }
            // Crash tests stop here: the service has answered, and nothing of the answer is saved yet.
            StopPoint.Reach("cs-answer");
            HandleAnswer(www.Bytes);
        }
        finally
        {
            www.Dispose();
        }
    }

    /// <summary>
    /// An answer that arrived. The id and the gold are stored and saved whatever became of the lobby since;
    /// only the popup and the labels need its panel.
    /// </summary>
    internal void HandleAnswer(byte[] body)
    {
        var json = CsProtocol.DecodeAnswer(body, out var why);
        if (json is null)
        {
            Unusable(why!);
            return;
        }

        Json_Data_CS answer;
        try { answer = JsonUtility.FromJson<Json_Data_CS>(json); }
        catch (ArgumentException e)
        {
            Unusable(e.Message);
            return;
        }
        if (answer.receipt < 0)
        {
            Unusable("the receipt is not a positive number");
            return;
        }

        // "gold" is a 32-bit integer member, read as such (the record reader refused the answer if it is not).
        // Only an answer without one falls back to the digit scan.
        int amount;
        if (CsProtocol.HasGoldMember(json)) amount = answer.gold;
        else
        {
            try { amount = Get_CS_Result(json, "gold"); }
            catch (OverflowException)
            {
                Unusable("the amount does not fit 32 bits");
                return;
            }
        }
        answer.gold = amount;
        // The answer names the player's id: the log gets what was read from it, the id masked, not its text.
        Debug.Log("===>> WWW [CS] 해석 완료 : " + CsProtocol.Summary(answer));
        Debug.Log("===>> gold result : " + amount.ToString(CultureInfo.InvariantCulture));
        Debug.Log($"===>> WWW [CS] result : {answer.result}, csid : {CsProtocol.Masked(answer.csid)}, gold : {amount}");

        var gdc = GameDataControl.Instance;
        var record = gdc.game_Data;
        if (answer.result == 100)
        {
            // The stored id is the player's only claim to what staff granted to it: a second id never replaces it.
            var stored = record.m_CS_ID ?? "";
            if (stored.Length > 0)
            {
                Debug.LogError("===>> WWW [CS] ERROR : a new id was issued to a player who has one (" + CsProtocol.Masked(stored) + "); the stored id is kept");
                return;
            }
            var newId = answer.csid ?? "";
            if (!CsProtocol.IsIssuedId(newId))
            {
                Unusable($"the issued id is not {CsProtocol.IdLength} of the backend's letters and digits");
                return;
            }
            record.m_CS_ID = newId;
            gdc.SaveData();
            Debug.Log("=== m_CS_ID : " + CsProtocol.Masked(newId));
            if (m_Text_CS_ID != null) m_Text_CS_ID.text = "USER ID:" + newId;
            Debug.Log("===>> WWW [CS] m_CS_ID 저장 : " + CsProtocol.Masked(newId));
            PP_CS_Result_Text(0, 0);
            Debug.Log("===1CS_Result : " + answer.result.ToString(CultureInfo.InvariantCulture));
        }
        else if (answer.result == 200)
        {
            Debug.Log("===2CS_Result : " + answer.result.ToString(CultureInfo.InvariantCulture));
            if (amount >= 1 && answer.receipt > 0 && answer.receipt <= record.m_CS_Receipt)
            {
                // Offered again because its acknowledgement has not reached the service yet: paid already.
                Debug.Log($"===>> WWW [CS] receipt {answer.receipt} is saved already; its gold is not paid again");
                PP_CS_Result_Text(0, 0);
            }
            else if (amount >= 1)
            {
                PP_CS_Result_Text(1, amount);
                // The gold and its receipt go into one save: GD.json has both or neither.
                gdc.AddGold(amount);
                if (answer.receipt > 0)
                {
                    long before = record.m_CS_Receipt;
                    record.m_CS_Receipt = answer.receipt;
                    CsRequestKeeper.Instance.SaveReceipt(gdc, before);
                }
                else
                {
                    gdc.SaveData();
                }
                var label = lbMGR != null ? lbMGR.goldText : null;
                if (label != null) label.text = record.m_Gold.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                PP_CS_Result_Text(0, 0);
            }
        }
        else
        {
            Debug.Log("===>> WWW [CS] 존재하지 않는 게임, gid 체크 : ");
            PP_CS_Result_Text(0, 0);
        }
    }

    static void Unusable(string why) => Debug.LogError("===>> WWW [CS] ERROR : unusable answer: " + why);

    /// <summary>
    /// Every digit from the first <paramref name="find"/> up to the first "]" after it, joined and read as a
    /// 32-bit number; 0 when either is missing or no digit is left. Digits that do not fit throw <see cref="OverflowException"/>.
    /// </summary>
    static int Get_CS_Result(string text, string find)
    {
        int start = text.IndexOf(find, StringComparison.Ordinal);
        if (start < 0) return 0;
        int end = text.IndexOf(']', start + find.Length);
        if (end < 0) return 0;
        var digits = Regex.Replace(text[start..end], "\\D", "");
        return digits.Length == 0 ? 0 : int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the result popup: type 0 the "request received" text, type 1 the gold text and the amount.</summary>
    public void PP_CS_Result_Text(int type, int value)
    {
        if (m_PP_CS_Result != null) m_PP_CS_Result.SetActive(true);
        if (csResultView != null) csResultView.Show(type, value);
        if (m_Text_CS_Result == null) return;
        var texts = LocalizationManager.instance;
        string Lookup(string key) => texts != null ? texts.GetLocalizedValue(key) : Localized.Lookup(key);
        if (type == 0) m_Text_CS_Result.text = Lookup("cstextAnswer");
        else if (type == 1) m_Text_CS_Result.text = Lookup("gold") + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The result popup's close button.</summary>
    public void Btn_PP_CS_Result()
    {
        if (m_PP_CS_Result != null) m_PP_CS_Result.SetActive(false);
    }
}
