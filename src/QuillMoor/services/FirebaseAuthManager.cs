using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

/// <summary>
/// The player's cloud account: signs in anonymously at start (again every 5 s until it works),
/// ties the account to a Google or Apple identity (or signs in to the account the identity
/// already has), and signs out, with or without deleting the account. Calls run on worker tasks;
/// every outcome is handled on the main thread.
/// </summary>
public sealed class FirebaseAuthManager : SceneObject
{
    const float ANONYMOUS_RETRY_SECONDS = 5f;
    const string TRY_SIGN_IN_CALL = "trySignIn";

    public static FirebaseAuthManager? Instance { get; set; }

    readonly SettingManager settings;
    readonly ParamTable param;
    readonly MainThreadTasks tasks;
    readonly FirebaseDatabaseManager database;
    readonly CloudUserSession session;

    public CloudUser? AuthResult;
    /// <summary>The backend, once it has started.</summary>
    public CloudBackend? FirebaseApp;
    (string ProviderId, ProviderIdToken Token)? credentialForSignIn;
    bool anonymousSignInRunning;

    public Action? OnAnonymousSignInSucceededHandler;
    public Action? OnAnonymousSignInFailedHandler;
    public Action? OnSignInWithIdSucceededHandler;
    public Action? OnSignInWithIdFailedHandler;

    public IIdentityTokenFlow? GoogleSignIn { get; set; }
    public IIdentityTokenFlow? AppleSignIn { get; set; }

    public FirebaseAuthManager(SettingManager settings, ParamTable param, MainThreadTasks tasks, FirebaseDatabaseManager database, CloudUserSession session)
        : base(nameof(FirebaseAuthManager))
    {
        this.settings = settings;
        this.param = param;
        this.tasks = tasks;
        this.database = database;
        this.session = session;
    }

    public void Init()
    {
        OnAnonymousSignInSucceededHandler = null;
        OnAnonymousSignInFailedHandler = null;
        trySignIn();
    }

    public bool IsSignedIn() => FirebaseApp != null && session.User != null;
    public bool IsSignedInWithId() => settings.GetIsSignedInWithId();
    public string GetUid() => session.User?.Uid ?? "";
    public string GetUserName() => session.User?.DisplayName ?? "";
    public string GetEmail() => session.User?.Email ?? "";
    public SignInWithIdType GetSignInWithIdType() => settings.GetSignedInWithIdType();

    internal void trySignIn()
    {
        CancelScheduled(TRY_SIGN_IN_CALL);
        if (IsSignedIn())
        {
            if (!IsSignedInWithId() && !param.IsForceUseCloudStorageMode)
            {
                database.ClearLocalDirtyFlag();
                return;
            }
            database.OnUsersDataSyncFinishedHandler = null;
            database.checkUserDataUpdatedFlag();
            return;
        }
        database.ClearLocalDirtyFlag();
        // A slow attempt is not doubled by the next round.
        if (!anonymousSignInRunning) signInAnonymous();
        Schedule(TRY_SIGN_IN_CALL, ANONYMOUS_RETRY_SECONDS, trySignIn);
    }

    void signInAnonymous()
    {
        if (FirebaseApp == null) return;
        var backend = FirebaseApp;
        settings.SetSignedInWithIdType(SignInWithIdType.None);
        anonymousSignInRunning = true;
        tasks.Run(backend.SignUpAnonymous, done =>
        {
            anonymousSignInRunning = false;
            var succeeded = false;
            if (done.IsCanceled) Log.Error("SignInAnonymouslyAsync was canceled.");
            else if (done.IsFaulted) Log.Error("SignInAnonymouslyAsync encountered an error: " + message(done));
            else
            {
                AuthResult = done.Result;
                session.Set(done.Result);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "User signed in anonymously successfully: {0} ({1})", done.Result.DisplayName, done.Result.Uid));
                succeeded = true;
            }
            settings.SetIsSignedInWithId(false);
            // The round after the success is taken now rather than up to 5 s later, where it would
            // take the finished callback away from an identity sign-in begun meanwhile.
            if (succeeded && IsScheduled(TRY_SIGN_IN_CALL)) trySignIn();
            (succeeded ? OnAnonymousSignInSucceededHandler : OnAnonymousSignInFailedHandler)?.Invoke();
        });
    }

    // Google.

    public void SignInWithGoogle()
    {
        settings.SetSignedInWithIdType(SignInWithIdType.Google);
        if (GoogleSignIn == null)
        {
            OnIdTokenReceiveFailed("GOOGLE_SIGN_IN_NOT_CONFIGURED");
            return;
        }
        var flow = GoogleSignIn;
        tasks.Run(() => flow.SignIn(CancellationToken.None), done =>
        {
            if (done.IsCompletedSuccessfully) OnIdTokenReceived(done.Result.IdToken);
            else OnIdTokenReceiveFailed(done.IsCanceled ? "CANCELED" : message(done));
        });
    }

    public void OnIdTokenReceiveFailed(string errorCode)
    {
        Log.Info("Failed to receive IDToken: " + errorCode);
        identityFailure();
    }

    public void OnIdTokenReceived(string idToken)
    {
        if (FirebaseApp == null)
        {
            identityFailure();
            return;
        }
        var backend = FirebaseApp;
        var providerId = backend.Settings.GoogleProviderId;
        tasks.Run(async () =>
        {
            var (_, current) = await session.Fresh();
            return await backend.SignInWithIdp(providerId, new ProviderIdToken(idToken), current);
        }, done =>
        {
            if (done.IsCanceled)
            {
                Log.Info("LinkWithCredentialAsync Cancelled");
                identityFailure();
            }
            else if (done.IsFaulted)
            {
                // Usually the identity has an account already: sign in to that one instead.
                Log.Info("LinkWithCredentialAsync Faulted: " + message(done));
                credentialForSignIn = (providerId, new ProviderIdToken(idToken));
                signInWithCredential();
            }
            else
            {
                session.Set(done.Result);
                Log.Info("LinkWithCredentialAsync Complete! ID:" + done.Result.Uid);
                identitySuccess();
            }
        });
    }

    // Apple.

    public void SignInWithApple()
    {
        settings.SetSignedInWithIdType(SignInWithIdType.Apple);
        if (AppleSignIn == null || FirebaseApp == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "signInWithAppleForAndroid error: {0}", "APPLE_SIGN_IN_NOT_CONFIGURED"));
            return;
        }
        var flow = AppleSignIn;
        var providerId = FirebaseApp.Settings.AppleProviderId;
        tasks.Run(() => flow.SignIn(CancellationToken.None), done =>
        {
            if (done.IsCanceled) Log.Info("signInWithAppleForAndroid canceled");
            else if (done.IsFaulted) Log.Info(string.Format(CultureInfo.InvariantCulture, "signInWithAppleForAndroid error: {0}", message(done)));
            else
            {
                credentialForSignIn = (providerId, done.Result);
                signInWithCredential();
            }
        });
    }

    void signInWithCredential()
    {
        if (FirebaseApp == null || credentialForSignIn == null)
        {
            identityFailure();
            return;
        }
        var backend = FirebaseApp;
        var (providerId, token) = credentialForSignIn.Value;
        tasks.Run(() => backend.SignInWithIdp(providerId, token, null), done =>
        {
            if (done.IsCanceled)
            {
                Log.Info("SignInWithCredentialAsync Cancelled");
                identityFailure();
            }
            else if (done.IsFaulted)
            {
                Log.Info("SignInWithCredentialAsync Faulted: " + message(done));
                identityFailure();
            }
            else
            {
                session.Set(done.Result);
                Log.Info("SignInWithCredentialAsync Complete! ID:" + done.Result.Uid);
                identitySuccess();
            }
        });
    }

    /// <summary>The success callback runs only once the cloud data has been reconciled.</summary>
    void identitySuccess()
    {
        settings.SetIsSignedInWithId(true);
        database.OnUsersDataSyncFinishedHandler = OnSignInWithIdSucceededHandler;
        database.checkUserDataUpdatedFlag();
    }

    void identityFailure()
    {
        settings.SetIsSignedInWithId(false);
        OnSignInWithIdFailedHandler?.Invoke();
    }

    // Sign-out.

    /// <summary>
    /// Drops the local copy of the cloud records, optionally deletes the account (after the queued
    /// writes, such as a delete of all records, have reached the backend), and signs in anonymously
    /// as a new user; the anonymous callbacks report the end.
    /// </summary>
    public void SignOut(bool delete_user)
    {
        settings.MigrateSettings(MigrateType.LocalCacheToTrash, false);
        database.ClearLocalDirtyFlag();
        // The plain local keys are in use again from here on, not only once the new sign-in is done.
        settings.SetIsSignedInWithId(false);
        var backend = FirebaseApp;
        var writer = database.Writer;
        var leaving = session.User;
        if (!delete_user || backend == null || leaving == null)
        {
            // The backend forgets this sign-in's refresh token; signing out goes on whether or not it answers.
            if (backend != null && leaving != null)
                tasks.Run(() => backend.SignOut(leaving.RefreshToken), done =>
                {
                    if (!done.IsCompletedSuccessfully) Log.Warning("The backend did not drop the signed-out refresh token: " + message(done));
                });
            finishSignOut();
            return;
        }
        tasks.Run(async () =>
        {
            if (writer != null) await writer.WhenIdle().WaitAsync(TimeSpan.FromSeconds(15));
            var (_, idToken) = await session.Fresh();
            await backend.DeleteAccount(idToken);
        }, done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Log.Error("Deleting the cloud account failed; still signed in: " + message(done));
                OnAnonymousSignInFailedHandler?.Invoke();
                return;
            }
            finishSignOut();
        });
    }

    void finishSignOut()
    {
        database.Writer?.Discard();
        session.Clear();
        AuthResult = null;
        credentialForSignIn = null;
        signInAnonymous();
    }

    static string message(Task task) => task.Exception?.InnerException?.Message ?? task.Exception?.Message ?? "cancelled";
}
