using System.Diagnostics;
using Microsoft.AspNetCore.Http.Features;

namespace WordSearch.Services.Web;

/// <summary>
/// The outermost layer of every request: one log line per request (method, path without its
/// query, status, time: never a form field, query value or header, so no password or token ever
/// reaches the log), and every failure turned into the envelope's error form. Nothing below it
/// can put a stack trace into a reply.
/// </summary>
internal sealed class ServiceMiddleware(RequestDelegate next, ILogger<ServiceMiddleware> logger, ServicesOptions options)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = options.MaxRequestBytes;
        try
        {
            if (context.Request.ContentLength > options.MaxRequestBytes)
                throw new ServiceException(ErrorCodes.TooLarge, $"the request body is larger than {options.MaxRequestBytes} bytes", 413);
            await next(context);
        }
        catch (ServiceException ex)
        {
            await Refuse(context, ex.Status, ex.Code, ex.Message);
        }
        catch (BadHttpRequestException ex)
        {
            int status = ex.StatusCode is >= 400 and < 500 ? ex.StatusCode : 400;
            string msg = status == 413 ? $"the request body is larger than {options.MaxRequestBytes} bytes" : "the request cannot be read";
            await Refuse(context, status, status == 413 ? ErrorCodes.TooLarge : ErrorCodes.BadInput, msg);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the client went away; nobody is left to answer
        }
        catch (Exception ex)
        {
            // The type and message only: the request's own data is never written out.
            logger.LogError("{Method} {Path} failed: {Type}: {Message}", context.Request.Method, context.Request.Path.Value, ex.GetType().Name, ex.Message);
            await Refuse(context, 500, ErrorCodes.Internal, "the server could not handle the request");
        }
        finally
        {
            logger.LogInformation("{Method} {Path} {Status} {Ms} ms", context.Request.Method, context.Request.Path.Value,
                context.Response.StatusCode, watch.ElapsedMilliseconds);
        }
    }

    private static async Task Refuse(HttpContext context, int status, int code, string msg)
    {
        if (context.Response.HasStarted)
            return;
        await Envelope.WriteError(context, status, code, msg);
    }
}
