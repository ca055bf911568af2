/*
 * Loads the signed-in parent and the children from the database into CurrentParentProfile and
 * keeps that object current while the sign-in lasts. A parent fetch leads to a children fetch, and
 * only then does the listener start, merging later changes into the same list. Creating, updating
 * and deleting write to the signed-in user's children collection; creation and deletion leave the
 * list in memory to the listener. Reads and snapshots carry the sign-in period they began in, so
 * an answer belonging to an earlier sign-in can be dropped.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using static LetterTrail.Game.FamilyDocuments;

namespace LetterTrail.Game;

// The parent document, the children documents and the listener that keeps CurrentParentProfile current.
public sealed partial class FirebaseManager
{
    /// <summary>
    /// The callback gets null when there is no database, when userId is not the signed-in user, or
    /// when the read fails. A missing document still gives a profile, built from the account. A
    /// stale answer ends silently, without any callback.
    /// </summary>
    public void FetchParentProfile(string userId, Action<ParentProfile?> onProfileFetched)
    {
        var db = firestore;
        var signedIn = CurrentUser;
        if (db == null || signedIn == null || signedIn.UserId != userId)
        {
            Log.Warning("Parent profile does not exist or error occurred.");
            Post(() => onProfileFetched?.Invoke(null));
            return;
        }
        // Taken before the request: RememberUser raises the counter when a different user object
        // signs in, so comparing it on return tells whether the answer still belongs to this
        // sign-in.
        int period = _signInPeriod;
        db.Collection(Parents).Document(userId).GetAsync().ThenOnMainThread(read =>
        {
            if (IsStale(period, userId, "the parent profile")) return;
            if (!read.IsCompletedSuccessfully)
            {
                Log.Warning("Parent profile does not exist or error occurred.");
                onProfileFetched?.Invoke(null);
                return;
            }
            var doc = read.Result;
            ParentProfile profile;
            if (doc.Exists)
            {
                Log.Info("FetchParentProfile Complted");
                profile = new ParentProfile { ParentId = userId, Name = Text(doc, ParentName), Email = Text(doc, ParentEmail) };
            }
            else
            {
                // A live account without its document (a sign-up or a deletion that stopped half-way) is kept in
                // memory only, so its children can still be created, listed and listened to.
                Log.Warning("Parent profile does not exist or error occurred.");
                profile = new ParentProfile { ParentId = userId, Name = signedIn.DisplayName ?? "", Email = signedIn.Email ?? "" };
            }
            // Set before the children are fetched, because OnChildrenSnapshot ignores snapshots
            // while no parent with the matching id is current.
            CurrentParentProfile = profile;
            FetchChildrenProfiles(userId, children =>
            {
                // Another fetch may have replaced the current profile while the children were
                // loading, so the list goes to whichever object is current now; the captured one
                // serves only when there is none.
                var parent = CurrentParentProfile ?? profile;
                parent.Children = children;
                // Started after the list is in place: snapshot changes then find the loaded
                // entries by id, and the assignment above cannot overwrite what the listener has
                // merged.
                SetupChildProfilesListener(userId);
                onProfileFetched?.Invoke(parent);
                UpdateUIForLoginStatus();
            });
        });
    }

    /// <summary>
    /// A missing user and a failed read both give an empty list, which callers see just like a
    /// family without children; a stale answer gives no callback.
    /// </summary>
    public void FetchChildrenProfiles(string parentId, Action<List<ChildProfile>> onChildrenFetched)
    {
        var db = firestore;
        if (db == null || CurrentUser == null)
        {
            Log.Error("Error fetching children profiles: " + NoUserText);
            Post(() => onChildrenFetched?.Invoke(new List<ChildProfile>()));
            return;
        }
        int period = _signInPeriod;
        db.Collection(Parents).Document(parentId).Collection(Children).GetAsync().ThenOnMainThread(query =>
        {
            if (IsStale(period, parentId, "the children profiles")) return;
            if (!query.IsCompletedSuccessfully)
            {
                Log.Error("Error fetching children profiles: " + FullText(query));
                onChildrenFetched?.Invoke(new List<ChildProfile>());
                return;
            }
            var list = new List<ChildProfile>();
            foreach (var doc in query.Result.Documents)
            {
                var child = ReadChild(doc);
                // Documents without a name are left out, so three documents of which one is
                // nameless give a list of two.
                if (child != null) list.Add(child);
            }
            onChildrenFetched?.Invoke(list);
        });
    }

    public void SetupChildProfilesListener(string parentId)
    {
        // The field holds one listener, so the previous one is stopped before its reference is
        // overwritten; otherwise it would keep delivering with nothing left to stop it.
        StopChildProfilesListener();
        if (firestore == null) return;
        int period = _signInPeriod;
        childProfilesListener = firestore.Collection(Parents).Document(parentId).Collection(Children)
            .Listen(snapshot => OnChildrenSnapshot(parentId, period, snapshot));
    }

    private void StopChildProfilesListener()
    {
        childProfilesListener?.Stop();
        childProfilesListener = null;
    }

    private void OnChildrenSnapshot(string parentId, int period, QuerySnapshot? snapshot)
    {
        if (snapshot == null) return;
        var parent = CurrentParentProfile;
        if (parent == null || parent.ParentId != parentId || IsStale(period, parentId, "a children snapshot")) return;
        // Apart from removals, presence in the list decides, not the kind of change. With "a" and
        // "b" loaded, changes for "a" and "c" edit "a" in place and append "c", so a child
        // reported again is not duplicated.
        foreach (var change in snapshot.Changes)
        {
            var fresh = ReadChild(change.Document);
            if (fresh == null) continue;
            if (change.Kind == DocumentChangeKind.Removed)
            {
                parent.Children.RemoveAll(c => c.ChildId == fresh.ChildId);
            }
            else if (parent.FindChild(fresh.ChildId) is { } entry)
            {
                // The entry object stays: the selection and the cards hold it.
                entry.Name = fresh.Name;
                entry.Gender = fresh.Gender;
                entry.GameProgress = fresh.GameProgress;
                entry.ProfilePictureID = fresh.ProfilePictureID;
            }
            else
            {
                parent.Children.Add(fresh);
            }
            // The list's own entry is selected, so later changes to it reach the main screen too.
            var profiles = LiveProfileManager();
            if (profiles != null && profiles.GetSelectedProfileId() == fresh.ChildId)
                profiles.SetSelectedChildProfile(parent.FindChild(fresh.ChildId) ?? fresh);
        }
        // Redrawn once after the whole batch rather than per change, and only if a profile list is
        // showing.
        ScreenRouting.ShownProfileList?.PopulateChildProfiles();
    }

    /// <summary>
    /// Success means the document was written; the new child, with the id it got there, joins the
    /// list through the listener.
    /// </summary>
    public void CreateChildProfile(ChildProfile childProfile, Action<string>? onSuccess, Action<string>? onError)
    {
        const string failure = "Error creating child profile: ";
        var children = ChildrenOfCurrentUser();
        if (children == null)
        {
            Post(() => onError?.Invoke(failure + NoUserText));
            return;
        }
        var fields = new Dictionary<string, object>
        {
            [ChildName] = childProfile.Name ?? "",
            [ChildGender] = childProfile.Gender ?? "",
            [ChildPicture] = childProfile.ProfilePictureID,
            [ChildProgress] = childProfile.GameProgress ?? "",
        };
        children.AddAsync(fields).ThenOnMainThread(added =>
        {
            if (added.IsCompletedSuccessfully) onSuccess?.Invoke("Child profile created successfully.");
            else onError?.Invoke(failure + ServiceMessage(added));
        });
    }

    /// <summary>
    /// Sends name, gender and picture only. Progress is left out so that editing a profile cannot
    /// write an older progress text over a newer one.
    /// </summary>
    public void UpdateChildProfile(ChildProfile childProfile, Action<string>? onSuccess, Action<string>? onError)
    {
        const string failure = "Error updating child profile: ";
        var children = ChildrenOfCurrentUser();
        if (children == null)
        {
            Post(() => onError?.Invoke(failure + NoUserText));
            return;
        }
        // Copied before the request, so the document and the entry in memory get the same values
        // even if the caller changes childProfile meanwhile.
        string childId = childProfile.ChildId ?? "";
        string name = childProfile.Name ?? "", gender = childProfile.Gender ?? "";
        int picture = childProfile.ProfilePictureID;
        var fields = new Dictionary<string, object> { [ChildName] = name, [ChildGender] = gender, [ChildPicture] = picture };
        children.Document(childId).UpdateAsync(fields).ThenOnMainThread(updated =>
        {
            if (!updated.IsCompletedSuccessfully)
            {
                Log.Error(failure + FullText(updated));
                onError?.Invoke(failure + ServiceMessage(updated));
                return;
            }
            // Looked up on completion, since the profile or the child may have gone by then.
            // Editing the entry in place shows the change to its holders without waiting for a
            // snapshot.
            if (CurrentParentProfile?.FindChild(childId) is { } entry)
            {
                entry.Name = name;
                entry.Gender = gender;
                entry.ProfilePictureID = picture;
            }
            onSuccess?.Invoke("Child profile updated successfully.");
        });
    }

    /// <summary>
    /// The list is not touched here; the entry leaves it when the listener reports the removal.
    /// </summary>
    public void DeleteChildProfile(string childId, Action<string>? onSuccess, Action<string>? onError)
    {
        const string failure = "Error deleting child profile: ";
        var children = ChildrenOfCurrentUser();
        if (children == null)
        {
            Post(() => onError?.Invoke(failure + NoUserText));
            return;
        }
        children.Document(childId ?? "").DeleteAsync().ThenOnMainThread(deleted =>
        {
            if (!deleted.IsCompletedSuccessfully)
            {
                Log.Error(failure + FullText(deleted));
                onError?.Invoke(failure + ServiceMessage(deleted));
                return;
            }
            const string done = "Child profile deleted successfully.";
            Log.Info(done);
            onSuccess?.Invoke(done);
        });
    }

    /// <summary>
    /// Built from the signed-in user's id rather than CurrentParentProfile, so writes work before a
    /// profile is loaded. Null means no database or no user, which callers report as NoUserText.
    /// </summary>
    private CollectionRef? ChildrenOfCurrentUser()
    {
        var signedIn = CurrentUser;
        if (firestore == null || signedIn == null) return null;
        return firestore.Collection(Parents).Document(signedIn.UserId).Collection(Children);
    }
}
