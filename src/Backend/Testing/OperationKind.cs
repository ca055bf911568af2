namespace LetterTrail.Backend;

/// <summary>The operations a test can make fault, cancel or hold.</summary>
public enum OperationKind
{
    CheckDependencies,
    CreateUser,
    SignIn,
    SendPasswordReset,
    UpdateProfile,
    Reauthenticate,
    DeleteUser,
    GetDocument,
    QueryCollection,
    SetDocument,
    UpdateDocument,
    AddDocument,
    DeleteDocument,
    Download,
}
