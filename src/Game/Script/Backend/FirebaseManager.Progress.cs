/*
 * Moves a child's progress record between the game and the child's document under the signed-in
 * parent. LoadProgressFromFirebase notes the parent and child it reads for, and
 * SaveProgressToFirebase accepts a record just for that pair, so a load has to come before any
 * save. An accepted record becomes text at once and goes out through Upload, whose completion
 * callback sends the record that waited meanwhile. Read answers first pass the stale check, then
 * ReadProgress turns them into a CloudProgress outcome.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using static LetterTrail.Game.FamilyDocuments;

namespace LetterTrail.Game;

// Upload and download of a child's progress record ("GameProgress" as compact JSON).
public sealed partial class FirebaseManager
{
    private const string SaveFailure = "Failed to save progress to Firebase: ";
    private const string LoadFailure = "Failed to load progress from Firebase: ";

    // The parent and child of the current selection, captured when its cloud copy is read: uploads go only there.
    private string? _selectionParentId;
    private string? _selectionChildId;

    // One upload per child in flight: a later one waits and carries the newest record, so a slow earlier upload
    // can never land after it and put the cloud copy back to an older record.
    private readonly Dictionary<string, string?> _uploadsInFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until the auth service is set up and while nobody is signed in; ProgressManager takes
    /// it at selection as the owner of the child's file.
    /// </summary>
    public string? SignedInParentId => CurrentUser?.UserId;

    public void SaveProgressToFirebase(string childId, GameProgressData progressData)
    {
        var signedIn = CurrentUser;
        if (firestore == null || signedIn == null)
        {
            Log.Error(SaveFailure + NoUserText);
            return;
        }
        string? refusal = UploadRefusal(signedIn.UserId, childId);
        if (refusal != null)
        {
            Log.Error(SaveFailure + refusal);
            return;
        }
        // Serialized before the in-flight check, so a waiting entry holds the record as it was at
        // this call; ProgressManager goes on changing the same object afterwards.
        string json = Json.Serialize(progressData, indented: false);
        string key = signedIn.UserId + "/" + childId;
        // A present key means a write is running. With saves A, B and C in quick succession, A is
        // sent, B is stored, C replaces B, and after A ends C goes out.
        if (_uploadsInFlight.ContainsKey(key))
        {
            _uploadsInFlight[key] = json;
            return;
        }
        // Null marks a write in flight with nothing waiting behind it.
        _uploadsInFlight[key] = null;
        Upload(signedIn.UserId, childId, key, json);
    }

    private void Upload(string userId, string childId, string key, string json)
    {
        var db = firestore;
        // Removing the key keeps later saves for this child from waiting behind a write that was
        // not started.
        if (db == null) { _uploadsInFlight.Remove(key); return; }
        var fields = new Dictionary<string, object>
        {
            [ChildProgress] = json,
            [ChildStamp] = FieldValue.ServerTimestamp,
        };
        db.Collection(Parents).Document(userId).Collection(Children).Document(childId)
            .SetAsync(fields, merge: true)
            .ThenOnMainThread(saved =>
            {
                // A failed write is logged and the callback goes on, so a waiting record still
                // gets its turn.
                if (!saved.IsCompletedSuccessfully) Log.Error(SaveFailure + FullText(saved));
                if (!_uploadsInFlight.TryGetValue(key, out var next) || next == null)
                {
                    _uploadsInFlight.Remove(key);
                    return;
                }
                // The key stays present between the two writes, so a save that arrives now waits
                // instead of starting a second write.
                _uploadsInFlight[key] = null;
                // The waiting record goes only while its parent is signed in and the child is still among its children.
                string? refusal = CurrentUser?.UserId != userId ? NoUserText
                    : CurrentParentProfile?.ParentId != userId || CurrentParentProfile.FindChild(childId) == null
                        ? "child " + childId + " is not among the parent's children"
                        : null;
                if (refusal != null)
                {
                    _uploadsInFlight.Remove(key);
                    Log.Error(SaveFailure + refusal);
                    return;
                }
                Upload(userId, childId, key, next);
            });
    }

    // A merge-set creates a missing document, so an upload for a child that is gone would bring it back.
    private string? UploadRefusal(string userId, string childId)
    {
        // The selected pair is set by LoadProgressFromFirebase, so an upload is refused before the
        // first load, and also once a different parent has signed in.
        if (childId != _selectionChildId || userId != _selectionParentId)
            return "child " + childId + " was not selected under the signed-in parent";
        var parent = CurrentParentProfile;
        if (parent == null || parent.ParentId != userId) return "the signed-in parent's profile is not loaded";
        if (parent.FindChild(childId) == null) return "child " + childId + " is not among the parent's children";
        return null;
    }

    public void LoadProgressFromFirebase(string childId, Action<CloudProgress> onLoaded)
    {
        var signedIn = CurrentUser;
        // Noted before the sign-in check, so even a load that fails right here moves uploads away
        // from the previously selected child.
        _selectionChildId = childId;
        _selectionParentId = signedIn?.UserId;
        if (firestore == null || signedIn == null)
        {
            Log.Error(LoadFailure + NoUserText);
            // Posted instead of called directly, so the caller gets this answer the way it gets
            // one from a real read, after its own call has returned.
            Post(() => onLoaded(CloudProgress.Failed));
            return;
        }
        string userId = signedIn.UserId;
        // The user id alone would miss a parent who signs out and in again during the read; the
        // period number differs then, and IsStale drops the answer.
        int period = _signInPeriod;
        firestore.Collection(Parents).Document(userId).Collection(Children).Document(childId).GetAsync()
            .ThenOnMainThread(read =>
            {
                if (IsStale(period, userId, "the cloud progress of child " + childId)) return;
                onLoaded(ReadProgress(read));
            });
    }

    private static CloudProgress ReadProgress(BackendTask<DocumentSnapshot> read)
    {
        // Failed is kept for a read that did not complete: ProgressManager retries after it,
        // whereas NoCopy makes it upload the record on the device.
        if (!read.IsCompletedSuccessfully)
        {
            Log.Error(LoadFailure + FullText(read));
            return CloudProgress.Failed;
        }
        var doc = read.Result;
        if (!doc.Exists)
        {
            Log.Error(LoadFailure);
            return CloudProgress.NoCopy;
        }
        if (!doc.ContainsField(ChildProgress)) return CloudProgress.NoCopy;
        if (!doc.TryGetValue<string>(ChildProgress, out var text))
        {
            Log.Error(LoadFailure + "\"" + ChildProgress + "\" is not text");
            return CloudProgress.NoCopy;
        }
        if (text.Length == 0) return CloudProgress.NoCopy;
        if (!Json.TryDeserialize<GameProgressData>(text, out var record, out var error, MaxProgressChars))
        {
            Log.Error(LoadFailure + error);
            return CloudProgress.NoCopy;
        }
        return new CloudProgress(CloudReadOutcome.Record, record);
    }
}
