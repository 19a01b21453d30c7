namespace Tumblestack.Game.Online;

/// <summary>
/// Runs the customer-service requests for the whole run. An answer must be handled even when the player has left
/// the lobby (and its panels) in the meantime: the request routines live here, on an object that outlasts every
/// scene, not on the panel that started them.
/// <para>
/// It also says which receipt a request acknowledges: the one GD.json holds. A save that failed leaves the file
/// behind the record, and acknowledging the receipt only the record holds would tell the service to stop offering
/// grants that a quit would lose; until a save succeeds the acknowledgement stays at the receipt the file has.
/// </para>
/// </summary>
public sealed class CsRequestKeeper : Singleton<CsRequestKeeper>
{
    long? receiptInFile;

    /// <summary>The receipt the next request acknowledges. A file left behind is saved again first.</summary>
    public long Acknowledgement(GameDataControl data)
    {
        // Otherwise a receipt offered again (and not paid again) would never be acknowledged until some other save.
        if (data.FileBehind) data.SaveData();
        if (!data.FileBehind) receiptInFile = null;
        return Math.Max(0, receiptInFile ?? data.game_Data.m_CS_Receipt);
    }

    /// <summary>Saves the record after its receipt moved on from <paramref name="before"/>.</summary>
    public void SaveReceipt(GameDataControl data, long before)
    {
        data.SaveData();
        // Only these saves move the receipt, so a file that missed this one still holds the receipt from before it
        // (or the one an earlier failure noted).
        if (data.FileBehind) receiptInFile ??= before;
        else receiptInFile = null;
    }
}
