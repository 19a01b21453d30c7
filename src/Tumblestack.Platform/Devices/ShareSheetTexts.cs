/*
 * Supplies the captions and outcome messages of the share sheet, one immutable set of eight
 * strings per language. ShareSheet.Open looks a set up once by the system language, puts its three
 * captions on the buttons and hands the same set to the sheet, which draws on the other five as
 * the player copies or opens the link. A sheet already up therefore keeps its language until
 * another is opened. The sets are built once, when the type is initialized, and shared by all
 * sheets.
 */
namespace Tumblestack.Platform.Devices;

/// <summary>The share sheet's own words, in the system's language (as a phone's share sheet follows the phone's).</summary>
internal sealed record ShareSheetTexts(string CopyLink, string OpenInBrowser, string Close, string Copied, string NoClipboard,
    string CopyFailed, string OnlySecure, string Opened)
{
    /// <summary>
    /// The fallback for a language without a set of its own. The arguments are positional and all
    /// strings, so the compiler does not notice two swapped ones: keep the order of the record's
    /// parameters. "Shown above" holds because the sheet places the link preview (y 360) higher
    /// than its message line (y 138), with y counted up from the bottom.
    /// </summary>
    public static readonly ShareSheetTexts English = new("Copy link", "Open in browser", "Close", "Link copied.",
        "There is no clipboard here: the link is shown above.", "The link could not be copied.",
        "Only secure (https) links are opened.", "Opened in your browser.");

    /// <summary>
    /// Simplified Chinese is entered under two keys, ChineseSimplified and Chinese, so a change to
    /// one must be repeated in the other. The indexer form lets a repeated key silently replace the
    /// earlier entry instead of throwing. Captions are drawn at size 28 in a 280 × 50 box and may
    /// shrink to 14, so a translation has to stay short.
    /// </summary>
    static readonly Dictionary<SystemLanguage, ShareSheetTexts> ByLanguage = new()
    {
        [SystemLanguage.Japanese] = new("リンクをコピー", "ブラウザで開く", "閉じる", "リンクをコピーしました。",
            "クリップボードが使えません。リンクは上に表示されています。", "リンクをコピーできませんでした。",
            "安全な (https) リンクだけを開きます。", "ブラウザで開きました。"),
        [SystemLanguage.Korean] = new("링크 복사", "브라우저에서 열기", "닫기", "링크를 복사했습니다.",
            "클립보드를 사용할 수 없습니다. 링크는 위에 있습니다.", "링크를 복사하지 못했습니다.",
            "안전한(https) 링크만 열 수 있습니다.", "브라우저에서 열었습니다."),
        [SystemLanguage.ChineseSimplified] = new("复制链接", "在浏览器中打开", "关闭", "链接已复制。",
            "此处没有剪贴板：链接显示在上方。", "无法复制链接。", "只会打开安全的 (https) 链接。", "已在浏览器中打开。"),
        [SystemLanguage.Chinese] = new("复制链接", "在浏览器中打开", "关闭", "链接已复制。",
            "此处没有剪贴板：链接显示在上方。", "无法复制链接。", "只会打开安全的 (https) 链接。", "已在浏览器中打开。"),
        [SystemLanguage.ChineseTraditional] = new("複製連結", "在瀏覽器中開啟", "關閉", "已複製連結。",
            "這裡沒有剪貼簿：連結顯示在上方。", "無法複製連結。", "只會開啟安全的 (https) 連結。", "已在瀏覽器中開啟。"),
        [SystemLanguage.Spanish] = new("Copiar enlace", "Abrir en el navegador", "Cerrar", "Enlace copiado.",
            "No hay portapapeles: el enlace aparece arriba.", "No se pudo copiar el enlace.",
            "Solo se abren enlaces seguros (https).", "Abierto en tu navegador."),
        [SystemLanguage.French] = new("Copier le lien", "Ouvrir dans le navigateur", "Fermer", "Lien copié.",
            "Pas de presse-papiers ici : le lien est affiché ci-dessus.", "Impossible de copier le lien.",
            "Seuls les liens sécurisés (https) sont ouverts.", "Ouvert dans votre navigateur."),
        [SystemLanguage.German] = new("Link kopieren", "Im Browser öffnen", "Schließen", "Link kopiert.",
            "Hier gibt es keine Zwischenablage: Der Link steht oben.", "Der Link konnte nicht kopiert werden.",
            "Nur sichere (https-)Links werden geöffnet.", "Im Browser geöffnet."),
        [SystemLanguage.Italian] = new("Copia link", "Apri nel browser", "Chiudi", "Link copiato.",
            "Qui non ci sono appunti: il link è mostrato sopra.", "Impossibile copiare il link.",
            "Si aprono solo link sicuri (https).", "Aperto nel browser."),
        [SystemLanguage.Portuguese] = new("Copiar link", "Abrir no navegador", "Fechar", "Link copiado.",
            "Não há área de transferência aqui: o link está acima.", "Não foi possível copiar o link.",
            "Só abrimos links seguros (https).", "Aberto no navegador."),
        [SystemLanguage.Russian] = new("Копировать ссылку", "Открыть в браузере", "Закрыть", "Ссылка скопирована.",
            "Буфер обмена недоступен: ссылка показана выше.", "Не удалось скопировать ссылку.",
            "Открываются только защищённые ссылки (https).", "Открыто в браузере."),
        [SystemLanguage.Turkish] = new("Bağlantıyı kopyala", "Tarayıcıda aç", "Kapat", "Bağlantı kopyalandı.",
            "Burada pano yok: bağlantı yukarıda.", "Bağlantı kopyalanamadı.",
            "Yalnızca güvenli (https) bağlantılar açılır.", "Tarayıcıda açıldı."),
        [SystemLanguage.Indonesian] = new("Salin tautan", "Buka di peramban", "Tutup", "Tautan disalin.",
            "Tidak ada papan klip: tautan ada di atas.", "Tautan tidak dapat disalin.",
            "Hanya tautan aman (https) yang dibuka.", "Dibuka di peramban."),
        [SystemLanguage.Vietnamese] = new("Sao chép liên kết", "Mở trong trình duyệt", "Đóng", "Đã sao chép liên kết.",
            "Không có bộ nhớ tạm: liên kết ở phía trên.", "Không thể sao chép liên kết.",
            "Chỉ mở liên kết an toàn (https).", "Đã mở trong trình duyệt."),
    };

    /// <summary>
    /// A language missing from the table, English included, gets the English set, so the result is
    /// not null and callers need no check.
    /// </summary>
    public static ShareSheetTexts For(SystemLanguage language) => ByLanguage.GetValueOrDefault(language, English);
}
