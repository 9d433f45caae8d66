using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Xml;

namespace Vexaldin.Engine.Services;

/// <summary>
/// A folder on a WebDAV server (Nextcloud, ownCloud, a NAS, rclone). HTTPS is required except on this computer's
/// loopback; the password goes only into the Authorization header and never into a message. A write takes a
/// WebDAV lock on its file, checks the stored version's ETag against its condition, and PUTs with If-Match (or
/// If-None-Match) as well, so a server that checks the header itself and one that only honours the lock both
/// refuse a write over a version they did not expect. Redirects are not followed; replies are read up to a bound.
/// </summary>
public sealed class WebDavStorage : ICloudStorage, IDisposable
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. List applies it to the raw reply, and ParseListing derives
    /// its own character limit from it, so raising it raises both.
    /// </summary>
    private const long MaxListingBytes = 1 << 20;
    private static readonly HttpMethod Propfind = new("PROPFIND");
    private static readonly HttpMethod Mkcol = new("MKCOL");
    private static readonly HttpMethod Lock = new("LOCK");
    private static readonly HttpMethod Unlock = new("UNLOCK");

    /// <summary>
    /// Must end in "/" because relative addresses are resolved against it. With /dav/ as the base,
    /// saved/a.save gives /dav/saved/a.save; with /dav it would give /saved/a.save.
    /// </summary>
    private readonly Uri baseUri;
    private readonly HttpClient http;

    /// <param name="folderUrl">The folder's address (https, or http on loopback).</param>
    /// <param name="user">The account.</param>
    /// <param name="password">The account's password or app token.</param>
    /// <param name="timeout">The longest one request may take to answer.</param>
    /// <param name="deadline">The longest one operation may take, all its requests and every byte of their replies
    /// included: a server that trickles a body a byte a second still ends in a failure in time.</param>
    public WebDavStorage(string folderUrl, string user, string password, TimeSpan? timeout = null, TimeSpan? deadline = null)
    {
        Deadline = deadline ?? TimeSpan.FromSeconds(60);
        baseUri = CheckAddress(folderUrl);
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        http = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(20), MaxResponseContentBufferSize = 16 << 20 };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{user}:{password}")));
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Vexaldin", "1.0"));
        User = user;
    }

    public string User { get; }

    /// <summary>The longest one operation (a read, a listing, a write with its lock) may take in all.</summary>
    public TimeSpan Deadline { get; }

    /// <summary>The caller's token, cancelled as well when the operation's deadline passes.</summary>
    private CancellationTokenSource Within(CancellationToken cancel)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(Deadline);
        return cts;
    }

    public string Describe => $"the WebDAV folder {baseUri.GetLeftPart(UriPartial.Path)} as {User}";

    /// <summary>The folder address, ending in "/", when it is https or http on loopback; otherwise why not.</summary>
    public static Uri CheckAddress(string folderUrl)
    {
        if (!Uri.TryCreate(folderUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("the WebDAV address must be an https:// address");
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            throw new ArgumentException($"the WebDAV address {uri.GetLeftPart(UriPartial.Authority)} is not https; only this computer's own server may use plain http");
        }
        // Describe prints the stored address, so a user or password accepted here would show up in
        // that text.
        if (uri.UserInfo.Length > 0)
        {
            throw new ArgumentException("the WebDAV address must not carry a user or password; the settings name the user and the password comes from elsewhere");
        }
        // GetLeftPart with Path drops any query and fragment, which would otherwise have no
        // sensible place once file names are appended.
        var text = uri.GetLeftPart(UriPartial.Path);
        return new Uri(text.EndsWith('/') ? text : text + "/");
    }

    /// <summary>
    /// No name lookup is made: a host name that merely resolves to this computer is not accepted on
    /// that ground.
    /// </summary>
    private static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    public async Task<StorageResult<bool>> Check(CancellationToken cancel)
    {
        using var within = Within(cancel);
        cancel = within.Token;
        try
        {
            using var r = await Send(Request(Propfind, baseUri, depth: "0"), cancel);
            if (r.StatusCode == HttpStatusCode.NotFound)
            {
                using var made = await Send(Request(Mkcol, baseUri), cancel);
                return Status(made) is { } problem ? problem.As<bool>() : StorageResult<bool>.Success(true);
            }
            return Status(r) is { } p ? p.As<bool>() : StorageResult<bool>.Success(true);
        }
        catch (Exception e) when (IsTransport(e))
        {
            return StorageResult<bool>.Fail(StorageOutcome.Failed, Explain(e));
        }
    }

    public async Task<StorageResult<StoredFile>> Read(string path, long maxBytes, CancellationToken cancel)
    {
        using var within = Within(cancel);
        cancel = within.Token;
        try
        {
            using var r = await Send(Request(HttpMethod.Get, FileUri(path)), cancel, HttpCompletionOption.ResponseHeadersRead);
            if (r.StatusCode == HttpStatusCode.NotFound)
            {
                return StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} does not exist");
            }
            if (Status(r) is { } p)
            {
                return p.As<StoredFile>();
            }
            var data = await ReadBounded(r, maxBytes, cancel);
            if (data is null)
            {
                return StorageResult<StoredFile>.Fail(StorageOutcome.Failed, $"{path} is larger than {maxBytes} bytes");
            }
            return data.Length == 0
                ? StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} is empty")
                : StorageResult<StoredFile>.Success(new StoredFile(data, r.Headers.ETag?.ToString() ?? FolderStorage.Tag(data)));
        }
        catch (Exception e) when (IsTransport(e))
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Failed, Explain(e));
        }
    }

    public async Task<StorageResult<IReadOnlyList<StoredEntry>>> List(string folder, int maxEntries, CancellationToken cancel)
    {
        using var within = Within(cancel);
        cancel = within.Token;
        try
        {
            var uri = folder.Length == 0 ? baseUri : FolderUri(folder);
            var req = Request(Propfind, uri, depth: "1");
            req.Content = new StringContent("<?xml version=\"1.0\" encoding=\"utf-8\"?><D:propfind xmlns:D=\"DAV:\"><D:prop><D:resourcetype/><D:getcontentlength/></D:prop></D:propfind>",
                Encoding.UTF8, "application/xml");
            using var r = await Send(req, cancel, HttpCompletionOption.ResponseHeadersRead);
            if (r.StatusCode == HttpStatusCode.NotFound)
            {
                return StorageResult<IReadOnlyList<StoredEntry>>.Success(Array.Empty<StoredEntry>());
            }
            if (Status(r) is { } p)
            {
                return p.As<IReadOnlyList<StoredEntry>>();
            }
            var body = await ReadBounded(r, MaxListingBytes, cancel);
            if (body is null)
            {
                return StorageResult<IReadOnlyList<StoredEntry>>.Fail(StorageOutcome.Failed, "the folder listing is too large");
            }
            return StorageResult<IReadOnlyList<StoredEntry>>.Success(ParseListing(body, uri, maxEntries));
        }
        catch (Exception e) when (IsTransport(e) || e is XmlException)
        {
            return StorageResult<IReadOnlyList<StoredEntry>>.Fail(StorageOutcome.Failed, Explain(e));
        }
    }

    public async Task<StorageResult<string>> Write(string path, byte[] data, WriteCondition condition, CancellationToken cancel)
    {
        using var within = Within(cancel);
        cancel = within.Token;
        try
        {
            if (await MakeFolders(path, cancel) is { } folderProblem)
            {
                return folderProblem.As<string>();
            }
            var uri = FileUri(path);
            var token = await TakeLock(uri, cancel);
            try
            {
                var current = await CurrentTag(uri, token, cancel);
                if (!current.Ok)
                {
                    return current.As<string>();
                }
                if (!condition.AllowsOver(current.Value))
                {
                    return StorageResult<string>.Fail(StorageOutcome.Conflict, $"{path} was changed by someone else");
                }
                var put = Request(HttpMethod.Put, uri);
                put.Content = new ByteArrayContent(data);
                put.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                if (token is not null)
                {
                    put.Headers.TryAddWithoutValidation("If", $"({token})");
                }
                if (condition.Tag is { } tag)
                {
                    put.Headers.TryAddWithoutValidation("If-Match", tag);
                }
                else if (condition.MustBeAbsent && token is null)
                {
                    // under our own lock the server holds an empty file now, which the check above counted as absent
                    put.Headers.TryAddWithoutValidation("If-None-Match", "*");
                }
                using var r = await Send(put, cancel);
                if (r.StatusCode == HttpStatusCode.PreconditionFailed)
                {
                    return StorageResult<string>.Fail(StorageOutcome.Conflict, $"{path} was changed by someone else");
                }
                if (Status(r) is { } p)
                {
                    return p.As<string>();
                }
                return StorageResult<string>.Success(r.Headers.ETag?.ToString() ?? (await CurrentTag(uri, token, cancel)).Value ?? "");
            }
            finally
            {
                if (token is not null)
                {
                    await ReleaseLock(uri, token);
                }
            }
        }
        catch (Exception e) when (IsTransport(e))
        {
            return StorageResult<string>.Fail(StorageOutcome.Failed, Explain(e));
        }
    }

    public async Task<StorageResult<bool>> Delete(string path, CancellationToken cancel)
    {
        using var within = Within(cancel);
        cancel = within.Token;
        try
        {
            using var r = await Send(Request(HttpMethod.Delete, FileUri(path)), cancel);
            if (r.StatusCode == HttpStatusCode.NotFound)
            {
                return StorageResult<bool>.Success(true);
            }
            return Status(r) is { } p ? p.As<bool>() : StorageResult<bool>.Success(true);
        }
        catch (Exception e) when (IsTransport(e))
        {
            return StorageResult<bool>.Fail(StorageOutcome.Failed, Explain(e));
        }
    }

    public void Dispose() => http.Dispose();

    // ------------------------------------------------------------------ the parts of a write

    /// <summary>MKCOL of every folder above the file, from the top (an existing one answers 405, which is fine).</summary>
    private async Task<StorageResult<bool>?> MakeFolders(string path, CancellationToken cancel)
    {
        var parts = StoragePath.Parts(path);
        var folder = "";
        // Stops before the last part, which is the file. A path of three parts sends two MKCOLs,
        // the outer folder first because the inner one needs it.
        for (var i = 0; i < parts.Length - 1; i++)
        {
            folder = StoragePath.Join(folder, parts[i]);
            using var r = await Send(Request(Mkcol, FolderUri(folder)), cancel);
            // 409 is passed over like 405. If a folder really is missing, the later PUT fails and
            // reports it.
            if (r.StatusCode is HttpStatusCode.MethodNotAllowed or HttpStatusCode.Conflict)
            {
                continue;
            }
            if (Status(r) is { } p)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>An exclusive write lock on the file; null when the server has no locks (the conditional PUT still guards).</summary>
    private async Task<string?> TakeLock(Uri uri, CancellationToken cancel)
    {
        var req = Request(Lock, uri);
        // Asks for 60 seconds, so a lock whose holder crashed does not block the file for good.
        // The server may grant a different time.
        req.Headers.TryAddWithoutValidation("Timeout", "Second-60");
        req.Content = new StringContent("<?xml version=\"1.0\" encoding=\"utf-8\"?><D:lockinfo xmlns:D=\"DAV:\"><D:lockscope><D:exclusive/></D:lockscope>"
            + "<D:locktype><D:write/></D:locktype><D:owner>Vexaldin</D:owner></D:lockinfo>", Encoding.UTF8, "application/xml");
        using var r = await Send(req, cancel);
        // 423 means someone else holds a lock. It is thrown rather than returned as null, because
        // null tells Write to go on without a lock.
        if (r.StatusCode == (HttpStatusCode)423)
        {
            throw new StorageBusyException();
        }
        // Any other refusal, including 401, also ends here; the requests that follow then meet the
        // same refusal and report it through Status.
        if (!r.IsSuccessStatusCode || !r.Headers.TryGetValues("Lock-Token", out var tokens))
        {
            return null;
        }
        var token = tokens.FirstOrDefault()?.Trim();
        // The token is sent back in later headers without validation, so its shape is checked
        // here: 3 to 199 characters, in angle brackets, with no control characters. "<>" is too
        // short and counts as no lock.
        return token is { Length: > 2 and < 200 } && token.StartsWith('<') && token.EndsWith('>') && !token.Any(char.IsControl) ? token : null;
    }

    private async Task ReleaseLock(Uri uri, string token)
    {
        try
        {
            var req = Request(Unlock, uri);
            req.Headers.TryAddWithoutValidation("Lock-Token", token);
            using var within = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            using var r = await Send(req, within.Token);
        }
        catch (Exception e) when (IsTransport(e))
        {
            // the lock times out by itself on the server
        }
    }

    /// <summary>The ETag of the stored version, or null when there is none (or only the empty file a lock leaves).</summary>
    private async Task<StorageResult<string?>> CurrentTag(Uri uri, string? token, CancellationToken cancel)
    {
        var req = Request(HttpMethod.Head, uri);
        if (token is not null)
        {
            req.Headers.TryAddWithoutValidation("If", $"({token})");
        }
        using var r = await Send(req, cancel);
        if (r.StatusCode == HttpStatusCode.NotFound)
        {
            return StorageResult<string?>.Success(null);
        }
        if (Status(r) is { } p)
        {
            return p.As<string?>();
        }
        if (r.Content.Headers.ContentLength == 0)
        {
            return StorageResult<string?>.Success(null);
        }
        if (r.Headers.ETag is { } etag)
        {
            return StorageResult<string?>.Success(etag.ToString());
        }
        // a server without ETags: the tag is the hash of the bytes, as a read computes it
        using var get = await Send(Request(HttpMethod.Get, uri), cancel, HttpCompletionOption.ResponseHeadersRead);
        if (Status(get) is { } failed)
        {
            return failed.As<string?>();
        }
        var data = await ReadBounded(get, StoredGameFiles.MaxSavedGameBytes, cancel)
            ?? throw new IOException("the stored file is larger than a saved game can be");
        return StorageResult<string?>.Success(data.Length == 0 ? null : FolderStorage.Tag(data));
    }

    // ------------------------------------------------------------------ requests and replies

    private static HttpRequestMessage Request(HttpMethod method, Uri uri, string? depth = null)
    {
        var req = new HttpRequestMessage(method, uri);
        if (depth is not null)
        {
            req.Headers.TryAddWithoutValidation("Depth", depth);
        }
        return req;
    }

    /// <summary>
    /// By default the whole body is read before the task completes; callers that limit the body
    /// themselves pass ResponseHeadersRead.
    /// </summary>
    private Task<HttpResponseMessage> Send(HttpRequestMessage req, CancellationToken cancel, HttpCompletionOption option = HttpCompletionOption.ResponseContentRead)
        => http.SendAsync(req, option, cancel);

    /// <summary>
    /// Each part is escaped separately so the joining slashes stay separators. The parts "saved"
    /// and "a b#1.save" become saved/a%20b%231.save; unescaped, the # would start a fragment and
    /// cut the name short.
    /// </summary>
    private Uri FileUri(string path) => new(baseUri, string.Join('/', StoragePath.Parts(path).Select(Uri.EscapeDataString)));

    private Uri FolderUri(string folder) => new(FileUri(folder) + "/");

    /// <summary>Null for a success; otherwise the failure the status means.</summary>
    private static StorageResult<bool>? Status(HttpResponseMessage r)
    {
        if (r.IsSuccessStatusCode)
        {
            return null;
        }
        var code = (int)r.StatusCode;
        // 401 and 403 get their own outcome so that callers can tell a refused account from other
        // failures. The bool type is a placeholder: a failure carries no value, and callers
        // convert it with As.
        return code is 401 or 403
            ? StorageResult<bool>.Fail(StorageOutcome.NotAuthorized, $"the server refused the account ({code})")
            : StorageResult<bool>.Fail(StorageOutcome.Failed, $"the server answered {code} {PrintableReason(r)}");
    }

    private static string PrintableReason(HttpResponseMessage r) => Device.PrintableText.OneLine(r.ReasonPhrase ?? "", 80);

    /// <summary>The body, or null when it is longer than <paramref name="max"/>.</summary>
    private static async Task<byte[]?> ReadBounded(HttpResponseMessage r, long max, CancellationToken cancel)
    {
        // A declared length over the limit is refused without reading the body. A reply with no
        // declared length compares as false and is left to the loop.
        if (r.Content.Headers.ContentLength > max)
        {
            return null;
        }
        await using var s = await r.Content.ReadAsStreamAsync(cancel);
        var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await s.ReadAsync(buffer, cancel)) > 0)
        {
            // Tested before the bytes are kept, so the stream never grows past the limit. With max
            // 100 and 60 bytes held, a chunk of 50 makes 110 and gives null; exactly 100 passes.
            if (ms.Length + n > max)
            {
                return null;
            }
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>The files of a PROPFIND reply (the folder itself and sub-folders left out).</summary>
    internal static List<StoredEntry> ParseListing(byte[] body, Uri folder, int maxEntries)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxListingBytes * 2, IgnoreWhitespace = true };
        using var reader = XmlReader.Create(new MemoryStream(body), settings);
        var list = new List<StoredEntry>();
        string? href = null;
        var isFolder = false;
        long length = 0;
        // Stops at maxEntries in the order the server sent them, before the sort, so a shortened
        // list is not necessarily the first names alphabetically.
        while (reader.Read() && list.Count < maxEntries)
        {
            if (reader.NodeType == XmlNodeType.Element && reader.NamespaceURI == "DAV:")
            {
                switch (reader.LocalName)
                {
                    case "response":
                        // Cleared for each response so that a value missing from one entry is not
                        // inherited from the previous one.
                        href = null;
                        isFolder = false;
                        length = 0;
                        break;
                    case "href":
                        href = reader.ReadElementContentAsString();
                        break;
                    case "collection":
                        isFolder = true;
                        break;
                    case "getcontentlength":
                        // A length that does not parse leaves 0, and the entry is still listed.
                        long.TryParse(reader.ReadElementContentAsString(), System.Globalization.CultureInfo.InvariantCulture, out length);
                        break;
                }
            }
            // A separate test rather than another case, because ReadElementContentAsString moves
            // past its element: when href or the length is the last child, the reader may already
            // stand on the closing response tag.
            if (reader.NodeType == XmlNodeType.EndElement && reader.LocalName == "response" && reader.NamespaceURI == "DAV:" && href is not null && !isFolder)
            {
                if (NameIn(folder, href) is { } name)
                {
                    list.Add(new StoredEntry(name, length));
                }
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>The file name an href gives, when it names a direct child of the folder; null otherwise.</summary>
    private static string? NameIn(Uri folder, string href)
    {
        // Servers send either a full address or just a path; resolving against the folder turns
        // both into an absolute address.
        if (!Uri.TryCreate(folder, href.Trim(), out var uri))
        {
            return null;
        }
        var folderPath = folder.AbsolutePath;
        var path = uri.AbsolutePath;
        if (!path.StartsWith(folderPath, StringComparison.Ordinal))
        {
            return null;
        }
        // Decoded only after the folder prefix is cut off, so IsPart judges the real name and sees
        // an escaped slash as a slash. In /dav/saved/, the href /dav/saved/a%20b.save gives "a
        // b.save".
        var rest = Uri.UnescapeDataString(path[folderPath.Length..].TrimEnd('/'));
        return StoragePath.IsPart(rest) ? rest : null;
    }

    private static bool IsTransport(Exception e) => e is HttpRequestException or OperationCanceledException or IOException or StorageBusyException or InvalidOperationException;

    private static string Explain(Exception e) => e switch
    {
        OperationCanceledException => "the server did not answer in time",
        StorageBusyException => "the file is locked by another computer just now",
        _ => Device.PrintableText.OneLine(e.Message, 200),
    };

    /// <summary>
    /// Carries a 423 from TakeLock out to Write's outer catch, where it becomes a Failed result
    /// with its own message, not a Conflict.
    /// </summary>
    private sealed class StorageBusyException : Exception;
}
