/*
 * Reads and writes documents as rows of the documents table, their fields kept as FieldCodec text.
 * Set, Update and Add first turn the caller's values into storable ones, then give Commit a
 * function that builds the new fields from the existing ones. Commit reads, checks the policy and
 * writes the next version in one transaction, and publishes the event afterwards. Delete takes its
 * own shorter path, with no policy check.
 */
using System.Text;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Core;

/// <summary>
/// Documents on the store, keyed by (collection path, id). Each write is one transaction and is
/// published to the change feed after it commits; a write that changes nothing publishes nothing.
/// </summary>
internal sealed class DocumentEngine(BackendStore store, ChangeFeed feed, IdGenerator ids, Func<DateTimeOffset> clock)
{
    public StoredDocument? Get(ResourcePath document)
    {
        using var cmd = store.Command("SELECT fields, version FROM documents WHERE coll = $c AND id = $i;",
            ("$c", CollectionKey(document)), ("$i", document.LastSegment));
        using var r = cmd.ExecuteReader();
        // No row gives null, but damaged fields make Decode throw, unlike in List. Commit reads
        // through here, so Set and Update fail on a damaged document, while Delete, which never
        // decodes, can still remove it.
        return r.Read() ? new StoredDocument(document.LastSegment, FieldCodec.Decode(r.GetString(0), document.ToString()), r.GetInt64(1)) : null;
    }

    /// <summary>
    /// Ordinal id order (SQLite's binary collation), stable across restarts. A damaged document is left out with a
    /// warning: one bad row must not cost the caller the rest of the collection.
    /// </summary>
    public List<StoredDocument> List(ResourcePath collection)
    {
        string key = collection.ToString();
        var result = new List<StoredDocument>();
        using var cmd = store.Command("SELECT id, fields, version FROM documents WHERE coll = $c ORDER BY id;", ("$c", key));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string id = r.GetString(0);
            try
            {
                result.Add(new StoredDocument(id, FieldCodec.Decode(r.GetString(1), key + "/" + id), r.GetInt64(2)));
            }
            catch (Exception ex) when (ex is BackendException or InvalidCastException or FormatException)
            {
                Log.Warning("backend: the document {0}/{1} is damaged and left out ({2})", key, id, ex.Message);
            }
        }
        return result;
    }

    public void Set(ResourcePath document, IReadOnlyDictionary<string, object> fields, bool merge, IWritePolicy policy)
    {
        // Resolved before the transaction starts, so a value that cannot be stored fails before
        // the database is touched.
        var resolved = Resolve(fields);
        Commit(document, policy, existing =>
        {
            if (!merge || existing == null) return resolved;
            // Merging works on top-level names: {a:1, b:2} with {b:3, c:4} gives {a:1, b:3, c:4}.
            // It fills a copy because Commit still compares the existing fields with the result;
            // changed in place, they would look equal and the write would be skipped.
            var merged = new Dictionary<string, object>(existing.Fields, StringComparer.Ordinal);
            foreach (var (name, value) in resolved) merged[name] = value;
            return merged;
        });
    }

    public void Update(ResourcePath document, IReadOnlyDictionary<string, object> fields, IWritePolicy policy)
    {
        var resolved = Resolve(fields);
        Commit(document, policy, existing =>
        {
            // Thrown inside the transaction, so nothing is committed or published.
            if (existing == null) throw new BackendException(BackendException.NotFound, "No document to update: " + document);
            var merged = new Dictionary<string, object>(existing.Fields, StringComparer.Ordinal);
            foreach (var (name, value) in resolved) merged[name] = value;
            return merged;
        });
    }

    public string Add(ResourcePath collection, IReadOnlyDictionary<string, object> fields, IWritePolicy policy)
    {
        var resolved = Resolve(fields);
        string id = ids.NewDocumentId();
        Commit(collection.Child(id), policy, _ => resolved);
        return id;
    }

    /// <summary>Idempotent; documents in its sub-collections stay.</summary>
    public void Delete(ResourcePath document)
    {
        string coll = CollectionKey(document);
        // The number of deleted rows tells whether the document existed, so deleting a missing one
        // publishes nothing.
        bool existed = store.InTransaction(() => store.Execute("DELETE FROM documents WHERE coll = $c AND id = $i;",
            ("$c", coll), ("$i", document.LastSegment)) > 0);
        if (existed) feed.Publish(new FeedEvent(coll, document.LastSegment, null, 0));
    }

    /// <summary>
    /// The shared path of Set, Update and Add. The change function gets the existing document, or
    /// null when there is none, and returns the complete new field set, not a difference. An
    /// exception from it or from the policy ends the transaction without a commit.
    /// </summary>
    private void Commit(ResourcePath document, IWritePolicy policy, Func<StoredDocument?, Dictionary<string, object>> change)
    {
        string coll = CollectionKey(document);
        var published = store.InTransaction(() =>
        {
            var existing = Get(document);
            var next = change(existing);
            string encoded = FieldCodec.Encode(next);
            // The size is that of the stored JSON, tags and escapes included: {"a":{"i":1}} counts
            // as 13 bytes.
            policy.CheckSize(document, Encoding.UTF8.GetByteCount(encoded));
            // Encode sorts the keys, so equal text means equal fields. The null result leaves the
            // version as it is and keeps Commit from publishing.
            if (existing != null && FieldCodec.Encode(existing.Fields) == encoded) return null;
            if (existing == null)
            {
                // Id scope and document count matter only for a new document; replacing or merging
                // into an existing one skips both checks.
                if (policy.UniqueIdScope(document) is string scope && IdTakenElsewhere(document, coll, scope))
                    throw new BackendException(BackendException.PermissionDenied,
                        "The id " + document.LastSegment + " is already in use elsewhere; " + document + " cannot be created.");
                // The count excludes the document about to be created. Reading it in the same
                // transaction as the insert keeps the limit in step with the stored rows.
                int count = Convert.ToInt32(store.Scalar("SELECT COUNT(*) FROM documents WHERE coll = $c;", ("$c", coll)));
                policy.CheckCreate(document, count);
            }
            // A new document gets version 1 and each effective change adds one. Deleting drops the
            // row and its version, so a document created again under the same id starts at 1.
            long version = (existing?.Version ?? 0) + 1;
            store.Execute("INSERT OR REPLACE INTO documents (coll, id, fields, version) VALUES ($c, $i, $f, $v);",
                ("$c", coll), ("$i", document.LastSegment), ("$f", encoded), ("$v", version));
            return new FeedEvent(coll, document.LastSegment, next, version);
        });
        // Runs once InTransaction has returned, so a failed write never reaches a listener.
        if (published != null) feed.Publish(published);
    }

    private bool IdTakenElsewhere(ResourcePath document, string coll, string scope)
        => store.Scalar("SELECT 1 FROM documents WHERE id = $i AND coll <> $c AND coll GLOB $g LIMIT 1;",
            ("$i", document.LastSegment), ("$c", coll), ("$g", scope)) != null;

    /// <summary>Turns caller values into stored ones: int widens to long, the server-timestamp sentinel becomes now.</summary>
    private Dictionary<string, object> Resolve(IReadOnlyDictionary<string, object> fields)
    {
        // Read once, so all server timestamps in one write are equal.
        var now = Timestamp.FromDateTimeOffset(clock());
        var resolved = new Dictionary<string, object>(fields.Count, StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            if (string.IsNullOrEmpty(name)) throw new BackendException(BackendException.InvalidArgument, "A field name is empty.");
            // Widening matters because FieldCodec accepts long but not int. Null, booleans and
            // floating-point numbers fall through to the last arm and are refused.
            resolved[name] = value switch
            {
                string s => s,
                int i => (long)i,
                long l => l,
                Timestamp t => t,
                _ when ReferenceEquals(value, FieldValue.ServerTimestamp) => now,
                _ => throw new BackendException(BackendException.InvalidArgument,
                    "Field \"" + name + "\" holds a " + (value?.GetType().Name ?? "null") + "; only text, integers and timestamps can be stored."),
            };
        }
        return resolved;
    }

    private static string CollectionKey(ResourcePath document) => document.Parent!.ToString();
}
