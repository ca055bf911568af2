/*
 * Keeps the selected child's stars, stickers and video marks in ProgressData, in step with a file
 * on the device and a cloud copy. InitializeProgressForChild has to run first: it resets the merge
 * state, loads or creates the record and asks for the cloud copy, and Merge settles which record
 * stands. Until then the update methods, through RecordChange, save to the device and hold uploads
 * back; afterwards each change is uploaded too. A generation number ties callbacks and retries to
 * the selection that started them.
 */
using System.Collections;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Holds the playing child's progress record: loads it from the child's file (or a fresh copy of the default),
/// merges it once with the cloud copy, and stamps, saves and uploads every recorded result.
/// </summary>
public sealed class ProgressManager : Behaviour
{
    public const string FileSuffix = "_gameProgress.json";
    /// <summary>Next to a progress file: the id of the parent whose child it belongs to.</summary>
    public const string OwnerSuffix = ".owner";
    public const int MaxFileChars = 1024 * 1024;
    private const float FirstRetrySeconds = 5f;
    private const float MaxRetrySeconds = 300f;

    public static ProgressManager? Instance { get; private set; }

    /// <summary>The gateway the merge and the uploads talk to; none means progress stays on the device.</summary>
    public static Func<IProgressCloud?> CloudProvider { get; set; } = () => null;

    public DefaultGameProgressData? defaultProgressData;
    /// <summary>
    /// LoadProgressLocally leaves null here when there is no usable file;
    /// InitializeProgressForChild then puts a fresh record in its place.
    /// </summary>
    public GameProgressData? ProgressData = new();
    /// <summary>
    /// Empty while no valid child is selected; loading, saving and uploading all stop at that.
    /// </summary>
    public string currentChildId = "";

    // Merge state of the current selection.
    [NoCopy] private int _generation;
    /// <summary>
    /// True from the selection until a cloud answer is merged or there turns out to be no gateway;
    /// uploads from RecordChange wait while it is set.
    /// </summary>
    [NoCopy] private bool _mergePending;
    [NoCopy] private bool _readInFlight;
    /// <summary>
    /// Whether the record had timestamp 0 when it was selected; together with _resultsWhilePending
    /// it decides how Merge combines the two records.
    /// </summary>
    [NoCopy] private bool _freshAtSelection;
    [NoCopy] private bool _resultsWhilePending;
    [NoCopy] private float _retryDelay = FirstRetrySeconds;
    [NoCopy] private Coroutine? _retryRoutine;
    // The file of this selection must not be written: it belongs to another family, or it could not be read and
    // could not be set aside.
    [NoCopy] private bool _fileOffLimits;
    /// <summary>
    /// The parent signed in at selection. When it is null, the owner check of the file is skipped.
    /// </summary>
    [NoCopy] private string? _ownerId;

    protected override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        // A default record assigned before this point is kept.
        defaultProgressData ??= DefaultGameProgressData.Create();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake comes through here as well; the comparison keeps it from
        // clearing the surviving instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes a child's record current: its file or a fresh record, then one read of the cloud copy.</summary>
    public void InitializeProgressForChild(string childId)
    {
        childId ??= "";
        // Answers and retries of the previous selection carry the old number and are ignored, even
        // when the same child is selected again.
        _generation++;
        if (_retryRoutine != null) { StopCoroutine(_retryRoutine); _retryRoutine = null; }
        _mergePending = false;
        _readInFlight = false;
        _resultsWhilePending = false;
        _retryDelay = FirstRetrySeconds;

        // The id becomes part of a file name and of a document path, so one that fails the check
        // is handled as if no child were selected.
        if (childId.Length > 0 && !IsValidChildId(childId))
        {
            Log.Error("Refusing child id '{0}': not a valid id", childId);
            childId = "";
        }
        currentChildId = childId;
        _fileOffLimits = false;
        // Has to be set before LoadProgressLocally, which compares the file's owner note with it.
        _ownerId = childId.Length > 0 ? CloudProvider()?.SignedInParentId : null;
        LoadProgressLocally();
        // An empty Hebrew list stands for "no record"; Merge applies the same test to the cloud
        // copy.
        if (ProgressData == null || ProgressData.HebrewProgress.Count == 0)
            ProgressData = FreshRecord();
        Normalise(ProgressData);
        if (currentChildId.Length == 0) return;

        // Taken now because the first recorded result stamps the record, after which the timestamp
        // no longer shows that it started fresh.
        _freshAtSelection = ProgressData.LastUpdatedTimestamp == 0;
        // Set before the request, since RequestCloudCopy clears it again when there is no gateway.
        _mergePending = true;
        RequestCloudCopy();
    }

    public static bool IsValidChildId(string id) => id.Length <= 64 && SafeFiles.IsSafeId(id);

    private GameProgressData FreshRecord()
    {
        // A deep copy, because recorded results would otherwise end up in the shared default
        // record. Timestamp 0 marks it as not yet stamped, so Merge lets a usable cloud copy win
        // over it.
        var copy = (defaultProgressData ?? DefaultGameProgressData.Create()).ProgressData.DeepCopy();
        copy.LastUpdatedTimestamp = 0;
        return copy;
    }

    private void RequestCloudCopy()
    {
        var cloud = CloudProvider();
        if (cloud == null)
        {
            // No gateway: nothing to merge with and nothing to upload; the record stays on the device.
            _mergePending = false;
            return;
        }
        // Kept for the callback: by the time the answer arrives, the fields may describe another
        // selection.
        int generation = _generation;
        string childId = currentChildId;
        // Set before the call, so a result recorded during the read does not start a second one.
        _readInFlight = true;
        cloud.LoadProgressFromFirebase(childId, result =>
        {
            if (generation != _generation || childId != currentChildId || !this.Alive())
            {
                Log.Warning("Dropping the cloud progress of child {0}: another child is selected now", childId);
                return;
            }
            _readInFlight = false;
            Merge(result);
        });
    }

    private void Merge(CloudProgress result)
    {
        var local = ProgressData!;
        // A failed read does not tell whether a copy exists. The merge therefore stays pending,
        // which keeps RecordChange from uploading over a copy that was not seen.
        if (result.Outcome == CloudReadOutcome.Failed)
        {
            Log.Error("Reading the cloud progress of child {0} failed; keeping the record on this device and trying again later", currentChildId);
            ScheduleRetry();
            return;
        }

        var cloud = result.Record;
        bool usable = result.Outcome == CloudReadOutcome.Record && cloud != null && cloud.HebrewProgress is { Count: > 0 };
        _mergePending = false;
        // RecordChange may have started this read while a timed retry was still waiting; that
        // retry has nothing left to do.
        if (_retryRoutine != null) { StopCoroutine(_retryRoutine); _retryRoutine = null; }

        if (!usable)
        {
            Log.Info("No data exists on Firebase, using default data and uploading it.");
            // Replaces the 0 of a fresh record, so the next selection does not take the saved file
            // for a fresh one.
            local.LastUpdatedTimestamp = Clock.UnixSeconds();
            SaveProgressLocally();
            Upload();
            return;
        }

        // Padded before use, because ReapplyResults and the later lookups go by position and
        // expect lists of at least the default length.
        Normalise(cloud!);
        Log.Info("Firebase Timestamp: {0}, Local Timestamp: {1}", cloud!.LastUpdatedTimestamp, local.LastUpdatedTimestamp);
        // Comparing timestamps would mislead here: one result earned just after selection makes an
        // almost empty local record the newer one. Instead the two are combined: a letter with 3
        // stars in the cloud and 1 just earned keeps 3, and a letter with 0 in the cloud takes the
        // 1.
        if (_freshAtSelection && _resultsWhilePending)
        {
            // The record was fresh at selection: the cloud copy wins, and what the child earned meanwhile is kept.
            bool changed = ReapplyResults(cloud, local);
            ProgressData = cloud;
            if (changed)
            {
                cloud.LastUpdatedTimestamp = Clock.UnixSeconds();
                SaveProgressLocally();
                Upload();
            }
            else SaveProgressLocally();
            return;
        }
        // The newer record wins as a whole. Local 100 against cloud 200 takes the cloud copy and
        // saves it; local 200 against cloud 100 uploads; equal timestamps other than 0 do neither.
        // A local 0 yields even to a cloud copy that is also 0.
        if (local.LastUpdatedTimestamp == 0 || local.LastUpdatedTimestamp < cloud.LastUpdatedTimestamp)
        {
            ProgressData = cloud;
            SaveProgressLocally();
        }
        else if (cloud.LastUpdatedTimestamp < local.LastUpdatedTimestamp)
        {
            Upload();
        }
    }

    /// <summary>
    /// Entries are matched by position and LetterId is not compared, so both records must keep the
    /// default order. Values in the target only rise, and the result tells the caller whether a new
    /// stamp and an upload are needed.
    /// </summary>
    private static bool ReapplyResults(GameProgressData target, GameProgressData earned)
    {
        bool changed = false;
        void Letters(List<LetterProgress> to, List<LetterProgress> from)
        {
            for (int i = 0; i < Math.Min(to.Count, from.Count); i++)
            {
                var t = to[i]; var f = from[i];
                // The single | matters: with || the first raised value would skip the remaining
                // Raise calls and lose their results.
                changed |= Raise(ref t.EasyModeStars, f.EasyModeStars) | Raise(ref t.MediumModeStars, f.MediumModeStars) | Raise(ref t.HardModeStars, f.HardModeStars)
                         | Raise(ref t.EasyModeSticker, f.EasyModeSticker) | Raise(ref t.MediumModeSticker, f.MediumModeSticker) | Raise(ref t.HardModeSticker, f.HardModeSticker);
            }
        }
        Letters(target.HebrewProgress, earned.HebrewProgress);
        Letters(target.UppercaseProgress, earned.UppercaseProgress);
        Letters(target.LowercaseProgress, earned.LowercaseProgress);
        Letters(target.NumberProgress, earned.NumberProgress);
        for (int i = 0; i < Math.Min(target.VideoProgress.Count, earned.VideoProgress.Count); i++)
        {
            var t = target.VideoProgress[i]; var f = earned.VideoProgress[i];
            if (f.IsDownloaded && !t.IsDownloaded) { t.IsDownloaded = true; changed = true; }
            if (f.IsFullyViewed && !t.IsFullyViewed) { t.IsFullyViewed = true; changed = true; }
        }
        return changed;
    }

    /// <summary>
    /// Keeps the larger value. A level without a sticker holds -1, so it cannot replace sticker 0,
    /// while sticker 0 does replace -1.
    /// </summary>
    private static bool Raise(ref int field, int value)
    {
        if (value <= field) return false;
        field = value;
        return true;
    }

    private void ScheduleRetry()
    {
        // At most one retry waits at a time; a further request leaves the running timer and the
        // next delay as they are.
        if (_retryRoutine != null || !gameObject.activeInHierarchy) return;
        _retryRoutine = StartCoroutine(RetryAfter(_retryDelay, _generation));
        // Failures in a row wait 5, 10, 20, 40, 80, 160 and then 300 seconds, as doubling 160
        // gives 320 and the limit cuts it. A new selection starts again at 5.
        _retryDelay = MathF.Min(_retryDelay * 2, MaxRetrySeconds);
    }

    private IEnumerator RetryAfter(float seconds, int generation)
    {
        // Counts real time, so a paused game clock does not hold the retry up.
        yield return new WaitForSecondsRealtime(seconds);
        // Cleared before the read, because ScheduleRetry does nothing while this is set and a
        // further failure could not plan the next attempt.
        _retryRoutine = null;
        // A result recorded during the wait may already have started a read or led to a finished
        // merge; either makes this one unnecessary.
        if (generation == _generation && _mergePending && !_readInFlight) RequestCloudCopy();
    }

    /// <summary>
    /// Stars keep the best result, while the sticker is replaced by the latest: after 3 stars with
    /// sticker 4, a run with 1 star and sticker 2 leaves 3 stars and sticker 2. An invalid index or
    /// difficulty is logged and changes nothing, the timestamp included.
    /// </summary>
    public void UpdateLetterProgress(int letterIndex, GameController.LetterType letterType, int starsEarned, GameController.DifficultyLevel difficulty, int stickerIndex)
    {
        var list = GetProgressDataByLetterType(letterType);
        if (list == null || letterIndex < 0 || letterIndex >= list.Count)
        {
            Log.Warning("Invalid letter index: {0}", letterIndex);
            return;
        }
        var entry = list[letterIndex];
        switch (difficulty)
        {
            case GameController.DifficultyLevel.Easy:
                entry.EasyModeSticker = stickerIndex;
                entry.EasyModeStars = Math.Max(entry.EasyModeStars, starsEarned);
                break;
            case GameController.DifficultyLevel.Medium:
                entry.MediumModeSticker = stickerIndex;
                entry.MediumModeStars = Math.Max(entry.MediumModeStars, starsEarned);
                break;
            case GameController.DifficultyLevel.Hard:
                entry.HardModeSticker = stickerIndex;
                entry.HardModeStars = Math.Max(entry.HardModeStars, starsEarned);
                break;
            default:
                Log.Warning("Invalid difficulty level.");
                return;
        }
        RecordChange();
    }

    /// <summary>
    /// Both marks are stored as given, so a caller can also turn one off and has to pass the
    /// current value of a mark it wants to keep.
    /// </summary>
    public void UpdateVideoProgress(int videoIndex, bool isDownloaded, bool isFullyViewed)
    {
        var videos = ProgressData?.VideoProgress;
        if (videos == null || videoIndex < 0 || videoIndex >= videos.Count)
        {
            Log.Warning("Invalid video index: {0}", videoIndex);
            return;
        }
        videos[videoIndex].IsDownloaded = isDownloaded;
        videos[videoIndex].IsFullyViewed = isFullyViewed;
        RecordChange();
    }

    private void RecordChange()
    {
        // Stamped before saving, so the file and the upload carry the time that Merge compares at
        // a later selection.
        ProgressData!.LastUpdatedTimestamp = Clock.UnixSeconds();
        // Comes before the merge check, so the copy on the device does not wait for the cloud.
        SaveProgressLocally();
        if (_mergePending)
        {
            // The upload waits for the first merge of this selection; a failed read is tried again now.
            _resultsWhilePending = true;
            if (!_readInFlight && currentChildId.Length > 0) RequestCloudCopy();
            return;
        }
        Upload();
    }

    private void Upload()
    {
        if (currentChildId.Length == 0 || ProgressData == null) return;
        CloudProvider()?.SaveProgressToFirebase(currentChildId, ProgressData);
    }

    /// <summary>The live list of an alphabet in the current record; none for any other value.</summary>
    public List<LetterProgress>? GetProgressDataByLetterType(GameController.LetterType category)
    {
        var d = ProgressData;
        if (d == null) return null;
        return category switch
        {
            GameController.LetterType.Hebrew => d.HebrewProgress,
            GameController.LetterType.Uppercase => d.UppercaseProgress,
            GameController.LetterType.Lowercase => d.LowercaseProgress,
            GameController.LetterType.Number => d.NumberProgress,
            _ => null,
        };
    }

    /// <summary>
    /// A level opens with at least one star on the level below it. Easy is open for any valid
    /// index, but an index outside the list is locked at every level, Easy included.
    /// </summary>
    public bool IsDifficultyUnlocked(int letterIndex, GameController.LetterType letterType, GameController.DifficultyLevel difficulty)
    {
        var list = GetProgressDataByLetterType(letterType);
        if (list == null || letterIndex < 0 || letterIndex >= list.Count) return false;
        var e = list[letterIndex];
        return difficulty switch
        {
            GameController.DifficultyLevel.Hard => e.MediumModeStars > 0,
            GameController.DifficultyLevel.Medium => e.EasyModeStars > 0,
            _ => true,
        };
    }

    public string? ProgressFilePath(string childId)
        => IsValidChildId(childId) ? SafeFiles.ResolveInside(DataPaths.PersistentDataPath, childId + FileSuffix) : null;

    public void LoadProgressLocally()
    {
        if (currentChildId.Length == 0) return;
        var path = ProgressFilePath(currentChildId);
        if (path == null) { ProgressData = null; return; }
        // Checked before the content is read, so another family's file is not moved aside even if
        // it is damaged. For a child without a file this may already write the owner note, which
        // then covers the file saved later.
        if (!BelongsToSignedInParent(path)) { ProgressData = null; return; }
        var read = RegularFile.ReadText(path, MaxFileChars);
        if (read.Status == FileReadStatus.Missing) { ProgressData = null; return; }
        if (!read.IsRead)
        {
            SetAsideUnusable(path, "unreadable", read.Problem);
            ProgressData = null;
            return;
        }
        if (!Json.TryDeserialize<GameProgressData>(read.Text, out var parsed, out var error, MaxFileChars))
        {
            SetAsideUnusable(path, "corrupt", "it is damaged: " + error);
            ProgressData = null;
            return;
        }
        // An empty Hebrew list counts as no file; the emptiness test runs on the record as parsed.
        parsed.HebrewProgress ??= new List<LetterProgress>();
        ProgressData = parsed;
    }

    // Only a file that does not exist is "no file": one that exists but cannot be used holds results that a fresh
    // record or a cloud copy must not replace, so it is moved out of the way, or, failing that, never written.
    private void SetAsideUnusable(string path, string tag, string problem)
    {
        // A string result is the place the file was moved to; its old path is then free, and
        // saving goes on as usual.
        if (RegularFile.SetAside(path, tag, out var moveProblem) is string aside)
        {
            Log.Error("Progress file {0} could not be used ({1}); the results in it are not in this record; the file is kept as {2}", path, problem, aside);
            return;
        }
        // Holds until the next selection: SaveProgressLocally returns early, and the record lives
        // in memory and, once merged, in the cloud.
        _fileOffLimits = true;
        Log.Error("Progress file {0} could not be used ({1}) and could not be set aside ({2}); the results in it are not in this record and the file is not written over",
            path, problem, moveProblem);
    }

    // A child id names the file; the owner note next to it says whose child that was. A file of another family is
    // left alone: neither read nor written over. A file from before owner notes is taken by the first parent.
    private bool BelongsToSignedInParent(string path)
    {
        if (_ownerId == null) return true;
        string ownerPath = path + OwnerSuffix;
        var owner = RegularFile.ReadText(ownerPath, 256);
        if (owner.IsRead && owner.Text.Trim() == _ownerId) return true;
        if (owner.IsRead && owner.Text.Trim().Length > 0)
        {
            _fileOffLimits = true;
            Log.Error("Progress file {0} belongs to another family; it is left alone and this child's record stays in memory", path);
            return false;
        }
        // A note that exists but cannot be read may name another family, so it is not handled like
        // a missing one.
        if (owner.Status is not (FileReadStatus.Missing or FileReadStatus.Read))
        {
            _fileOffLimits = true;
            Log.Error("The owner of progress file {0} cannot be read ({1}); the file is left alone", path, owner.Problem);
            return false;
        }
        // Reached when the note is missing or blank: the signed-in parent claims the file, and it
        // is used only if the claim can be written.
        return WriteOwner(ownerPath);
    }

    private bool WriteOwner(string ownerPath)
    {
        try
        {
            SafeFiles.WriteAllTextAtomic(ownerPath, _ownerId!);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without its note the file would look unclaimed to the next parent who selects this
            // id, so it is not used at all.
            _fileOffLimits = true;
            Log.Error("The owner of progress file {0} could not be written ({1}); the file is left alone", ownerPath, ex.Message);
            return false;
        }
    }

    public void SaveProgressLocally()
    {
        if (currentChildId.Length == 0 || ProgressData == null || _fileOffLimits) return;
        var path = ProgressFilePath(currentChildId);
        if (path == null) return;
        // A failed write is logged and not thrown, so the upload that follows in RecordChange or
        // Merge still runs.
        try { SafeFiles.WriteAllTextAtomic(path, Json.Serialize(ProgressData, indented: true)); }
        catch (Exception ex) { Log.Error("Progress file {0} could not be written: {1}", path, ex.Message); }
    }

    /// <summary>Null lists become empty, short lists are padded with default entries; nothing is reordered.</summary>
    public void Normalise(GameProgressData d)
    {
        // Entries are taken from here as copies; shared ones would carry one child's results into
        // the default record.
        var def = (defaultProgressData ?? DefaultGameProgressData.Create()).ProgressData;
        d.HebrewProgress = Pad(d.HebrewProgress, def.HebrewProgress);
        d.UppercaseProgress = Pad(d.UppercaseProgress, def.UppercaseProgress);
        d.LowercaseProgress = Pad(d.LowercaseProgress, def.LowercaseProgress);
        d.NumberProgress = Pad(d.NumberProgress, def.NumberProgress);
        d.VideoProgress ??= new List<VideoProgress>();
        for (int i = d.VideoProgress.Count; i < def.VideoProgress.Count; i++) d.VideoProgress.Add(def.VideoProgress[i].Copy());
        // Parsed text can hold null entries. One past the default length has no template and
        // becomes a blank entry.
        for (int i = 0; i < d.VideoProgress.Count; i++) d.VideoProgress[i] ??= def.VideoProgress.Count > i ? def.VideoProgress[i].Copy() : new VideoProgress();
    }

    /// <summary>
    /// A number list of 18 entries gets 18, 19 and 20 appended, and a list longer than the default
    /// keeps its extra entries. The caller must store the result, since a null list is replaced by
    /// a new one.
    /// </summary>
    private static List<LetterProgress> Pad(List<LetterProgress>? list, List<LetterProgress> def)
    {
        list ??= new List<LetterProgress>();
        for (int i = 0; i < list.Count; i++) list[i] ??= i < def.Count ? def[i].Copy() : new LetterProgress();
        for (int i = list.Count; i < def.Count; i++) list.Add(def[i].Copy());
        return list;
    }
}
