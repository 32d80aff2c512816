using System.Diagnostics;

namespace WordSearch.Services.Web;

/// <summary>
/// The outermost layer of every request: one log line per request (method, path without its
/// query, status, time, client address: never a form field, query value or header, so no
/// password or token ever reaches the log), at information for a served request and at warning
/// for a refused one (at error for a failure), and every failure turned into the envelope's error form. Nothing below it
/// can put a stack trace into a reply.
/// </summary>
internal sealed class ServiceMiddleware(RequestDelegate next, ILogger<ServiceMiddleware> logger, ServicesOptions options)
{
    /// <summary>
    /// Most bytes of an oversized body read (and dropped) before it is refused, so that the
    /// client, still sending, gets the 413 reply rather than a reset connection.
    /// </summary>
    public static long DrainLimit(ServicesOptions options) => Math.Max(1024 * 1024, options.MaxRequestBytes * 4);

    public async Task InvokeAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        // a refusal or failure is written once, at warning or error; every other request at information
        bool logged = false;
        try
        {
            if (!await BufferBody(context))
                throw new ServiceException(ErrorCodes.TooLarge, $"the request body is larger than {options.MaxRequestBytes} bytes", 413);
            await next(context);
        }
        catch (ServiceException ex)
        {
            if (ex.Status >= 400 || ex.Code is ErrorCodes.TooMany or ErrorCodes.Refused)
            {
                LogMessages.Refused(logger, context.Request.Method, context.Request.Path.Value, ex.Status, ex.Code, LogMessages.Client(context), ex.Message);
                logged = true;
            }
            await Refuse(context, ex.Status, ex.Code, ex.Message, ex.RetryAfterSeconds);
        }
        catch (BadHttpRequestException ex)
        {
            int status = ex.StatusCode is >= 400 and < 500 ? ex.StatusCode : 400;
            string msg = status == 413 ? $"the request body is larger than {options.MaxRequestBytes} bytes" : "the request cannot be read";
            LogMessages.Refused(logger, context.Request.Method, context.Request.Path.Value, status, status, LogMessages.Client(context), msg);
            logged = true;
            await Refuse(context, status, status == 413 ? ErrorCodes.TooLarge : ErrorCodes.BadInput, msg);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the client went away; nobody is left to answer
        }
        catch (Exception ex)
        {
            // The type and message only: the request's own data is never written out.
            LogMessages.Failed(logger, context.Request.Method, context.Request.Path.Value, LogMessages.Client(context), ex.GetType().Name, ex.Message);
            logged = true;
            await Refuse(context, 500, ErrorCodes.Internal, "the server could not handle the request");
        }
        finally
        {
            if (!logged && logger.IsEnabled(LogLevel.Information))
                LogMessages.Request(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                    (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds, LogMessages.Client(context));
        }
    }

    // Reads the body into memory when it is within the limit (the handlers then read it from
    // there); false for one over the limit, which is read to its end (up to the drain limit) and dropped.
    private async Task<bool> BufferBody(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength == 0 || (request.ContentLength is null && !request.Headers.TransferEncoding.Any()))
            return true;
        var token = context.RequestAborted;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        bool tooLarge = request.ContentLength > options.MaxRequestBytes;
        while (!tooLarge && (read = await request.Body.ReadAsync(chunk, token)) > 0)
        {
            buffer.Write(chunk, 0, read);
            tooLarge = buffer.Length > options.MaxRequestBytes;
        }
        if (!tooLarge)
        {
            buffer.Position = 0;
            request.Body = buffer;
            return true;
        }
        // Kestrel's own limit (the drain limit) ends a body that is larger still.
        while (await request.Body.ReadAsync(chunk, token) > 0)
        {
        }
        return false;
    }

    private static async Task Refuse(HttpContext context, int status, int code, string msg, long? retryAfter = null)
    {
        if (context.Response.HasStarted)
            return;
        // a refused body may not have been read to its end: the connection is not used again
        await Envelope.WriteError(context, status, code, msg, closeConnection: status == 413, retryAfter);
    }
}
