namespace BraskGame.Server;

internal static class AccountEndpoints
{
    public const string AuthRateLimit = "auth";

    public static void Map(RouteGroupBuilder open, RouteGroupBuilder signedIn)
    {
        open.MapPost("/auth/guest", SignUpGuest).RequireRateLimiting(AuthRateLimit).AddEndpointFilter<SharedSignInLimit>();
        open.MapPost("/auth/login", Login).RequireRateLimiting(AuthRateLimit).AddEndpointFilter<SharedSignInLimit>();
        signedIn.MapPost("/auth/upgrade", Register).RequireRateLimiting(AuthRateLimit).AddEndpointFilter<SharedSignInLimit>();
        signedIn.MapPost("/auth/logout", Logout);
        signedIn.MapGet("/me", Me);
        signedIn.MapPost("/profile", UpdateProfile);
    }

    private static async Task<IResult> SignUpGuest(HttpContext context, JsonBody body, PlayerStore players)
    {
        var request = await body.ReadAsync<GuestRequest>(context);
        if (request.Failed) return request.Refusal;
        string token = SignInTokens.Create();
        string playerId = await players.CreateGuestAsync(TextFields.DisplayNameOrDefault(request.Value.displayName), SignInTokens.Digest(token));
        return ApiResults.Ok(new AuthResponse { token = token, player = players.LoadProfile(playerId) });
    }

    private static IResult Me(HttpContext context, PlayerStore players) =>
        ProfileOrUnauthorized(players.LoadProfile(BearerAuthFilter.PlayerId(context)));

    private static async Task<IResult> UpdateProfile(HttpContext context, JsonBody body, PlayerStore players)
    {
        var request = await body.ReadAsync<ProfileRequest>(context);
        if (request.Failed) return request.Refusal;
        var profile = await players.UpdateProfileAsync(
            BearerAuthFilter.PlayerId(context),
            TextFields.DisplayNameOrNull(request.Value.displayName),
            TextFields.Geography(request.Value));
        return ProfileOrUnauthorized(profile);
    }

    private static async Task<IResult> Register(HttpContext context, JsonBody body, PlayerStore players, PasswordHasher hasher, PasswordWork work)
    {
        var request = await body.ReadAsync<AccountRequest>(context);
        if (request.Failed) return request.Refusal;
        string email = (request.Value.email ?? "").Trim();
        string password = request.Value.password ?? "";
        if (!EmailAddresses.IsValid(email))
            return ApiResults.Refuse(StatusCodes.Status400BadRequest, "invalid e-mail address");
        if (password.Length < PasswordHasher.MinimumLength)
            return ApiResults.Refuse(StatusCodes.Status400BadRequest, $"password must have at least {PasswordHasher.MinimumLength} characters");
        if (password.Length > PasswordHasher.MaximumLength)
            return ApiResults.Refuse(StatusCodes.Status400BadRequest, $"password must have at most {PasswordHasher.MaximumLength} characters");
        string playerId = BearerAuthFilter.PlayerId(context);
        var hashing = work.TryRun(() => hasher.Hash(password));
        if (hashing is null) return Busy(context, work);
        var outcome = await players.RegisterAsync(playerId, email, EmailAddresses.Key(email), await hashing,
            TextFields.DisplayNameOrNull(request.Value.displayName));
        return outcome switch
        {
            RegisterOutcome.AlreadyRegistered => ApiResults.Refuse(StatusCodes.Status409Conflict, "account already has an e-mail address"),
            RegisterOutcome.EmailTaken => ApiResults.Refuse(StatusCodes.Status409Conflict, "e-mail address already in use"),
            _ => ProfileOrUnauthorized(players.LoadProfile(playerId)),
        };
    }

    private static async Task<IResult> Login(HttpContext context, JsonBody body, PlayerStore players, PasswordHasher hasher, PasswordWork work)
    {
        var request = await body.ReadAsync<LoginRequest>(context);
        if (request.Failed) return request.Refusal;
        string email = (request.Value.email ?? "").Trim();
        string password = request.Value.password ?? "";
        var stored = email.Length is 0 or > EmailAddresses.MaximumLength || password.Length > PasswordHasher.MaximumLength
            ? null
            : players.FindCredentials(EmailAddresses.Key(email));
        // An unknown e-mail costs the same work as a wrong password, so timing tells nothing.
        var checking = work.TryRun(() => stored is null ? hasher.VerifyDecoy(password) : PasswordHasher.Verify(password, stored.Password));
        if (checking is null) return Busy(context, work);
        if (!await checking || stored is null) return InvalidLogin();
        string token = SignInTokens.Create();
        await players.AddTokenAsync(stored.PlayerId, SignInTokens.Digest(token));
        return ApiResults.Ok(new AuthResponse { token = token, player = players.LoadProfile(stored.PlayerId) });
    }

    private static async Task<IResult> Logout(HttpContext context, PlayerStore players, IMatchChannel sockets)
    {
        byte[] digest = BearerAuthFilter.TokenDigest(context);
        await players.RevokeTokenAsync(digest);
        await sockets.SignOutAsync(BearerAuthFilter.PlayerId(context), digest);
        return ApiResults.Ok(new { status = "signed_out" });
    }

    private static IResult Busy(HttpContext context, PasswordWork work)
    {
        context.Response.Headers.RetryAfter = work.RetryAfterSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ApiResults.Refuse(StatusCodes.Status503ServiceUnavailable, "sign-in is busy; try again shortly");
    }

    private static IResult InvalidLogin() => ApiResults.Refuse(StatusCodes.Status401Unauthorized, "invalid e-mail or password");

    private static IResult ProfileOrUnauthorized(BraskOnlinePlayer? profile) =>
        profile is null ? ApiResults.Unauthorized() : ApiResults.Ok(new MeResponse { player = profile });
}
