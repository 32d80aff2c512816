#!/usr/bin/env bash
# Measures the services server under load with wrk and writes the section "Services server under
# load" of docs/figures.md: logins and report writes a second with their p50 and p99, on SQLite and
# on PostgreSQL, beside a bare minimal-API endpoint (benchmarks/BareApi) measured in the same run,
# before and after the server.
#
#   bash scripts/services-figures.sh [--seconds 10] [--connections 32] [--no-write]
#
# It installs wrk (Debian's package) when it is missing, builds the server and the baseline, and
# starts everything on 127.0.0.1 on free ports: the server with its production settings (PBKDF2
# at 600 000 iterations) except the per-address limits, which are lifted since every request comes
# from 127.0.0.1; PostgreSQL as a cluster of its own in a temporary folder (the programs of
# Debian's postgresql package, which scripts/setup.sh installs). Not part of the test command:
# it runs for a minute or two and its figures depend on what else the machine is doing.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
cd "$repo"
seconds=10
connections=32
write=1
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    --connections) connections="$2"; shift 2 ;;
    --no-write) write=0; shift ;;
    -h | --help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "services-figures: unknown argument $1 (see --help)" >&2; exit 2 ;;
  esac
done

if ! command -v wrk >/dev/null 2>&1; then
  SUDO=""
  [ "$(id -u)" -eq 0 ] || SUDO=sudo
  echo "services-figures: installing wrk" >&2
  $SUDO apt-get update -qq && $SUDO apt-get install -y -qq --no-install-recommends wrk >/dev/null
fi
pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/pg_ctl" ]; then
  echo "services-figures: PostgreSQL's programs are missing (bash scripts/setup.sh test installs them)" >&2; exit 1
fi

export DOTNET_CLI_UI_LANGUAGE=en
# figures with "." decimals, whatever the machine's locale
export LC_ALL=C
dotnet build src/WordSearch.Services/WordSearch.Services.csproj -c Release --nologo -v quiet >&2
dotnet build benchmarks/BareApi/BareApi.csproj -c Release --nologo -v quiet >&2
server_dll="$repo/src/WordSearch.Services/bin/Release/net10.0/WordSearch.Services.dll"
bare_dll="$repo/benchmarks/BareApi/bin/Release/net10.0/BareApi.dll"

work="$(mktemp -d /tmp/ws-figures-XXXXXX)"
chmod 0755 "$work"
pids=()
pg_data=""
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done
  if [ -n "$pg_data" ]; then as_pg "$pg_bin/pg_ctl" -D "$pg_data" -m immediate -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }
wait_ready() { # url
  for _ in $(seq 1 300); do
    curl -fsS -o /dev/null "$1" 2>/dev/null && return 0
    sleep 0.1
  done
  echo "services-figures: $1 did not answer" >&2; exit 1
}

# the wrk scripts: every login names one of the registered accounts in turn; every report is a
# batch of one "valid" entry never sent before (so each is a row written)
accounts=64
cat > "$work/login.lua" <<'LUA'
local n, i = 64, 0
function setup(thread) thread:set("offset", math.random(0, 63)) end
request = function()
  i = i + 1
  local k = (i + offset) % n
  local body = string.format("username=load_user_%04d&pwd=Pass%%3D%04dx&appid=LOAD&device=load&version=1000000", k, k)
  return wrk.format("POST", wrk.path, { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end
LUA
cat > "$work/report.lua" <<'LUA'
local counter, threads = 0, 0
math.randomseed(os.time())
local run = tostring(os.time()) .. "-" .. tostring(math.random(1000000))
function setup(thread) threads = threads + 1; thread:set("tid", threads); thread:set("run", run) end
request = function()
  counter = counter + 1
  local p = string.format('{"logs":[{"type":"valid","time":%d,"sid":"load-%s-%d-%d","uid":"u"}],"time":%d', counter, run, tid, counter, counter) .. "}"
  p = p:gsub("[^%w%-_%.~]", function(c) return string.format("%%%02X", string.byte(c)) end)
  return wrk.format("POST", wrk.path, { ["Content-Type"] = "application/x-www-form-urlencoded" }, "A=Client.Report&P=" .. p)
end
LUA

results="$work/results.tsv"
: > "$results"
# runs wrk (after a 2-second warm-up) and adds "name, requests a second, p50, p99, non-2xx,
# socket errors, answered" to the results
measure() { # name url script
  local out warm
  warm="$(wrk -t4 -c"$connections" -d2s -s "$3" "$2" | awk '/requests in/ { print $1 }')"
  out="$(wrk -t4 -c"$connections" -d"${seconds}s" --latency -s "$3" "$2")"
  echo "$out" >&2
  local rps p50 p99 bad errors
  rps="$(echo "$out" | awk '/^Requests\/sec:/ { print $2 }')"
  p50="$(echo "$out" | awk '$1 == "50%" { print $2 }')"
  p99="$(echo "$out" | awk '$1 == "99%" { print $2 }')"
  bad="$(echo "$out" | awk '/Non-2xx or 3xx responses:/ { print $NF }')"
  errors="$(echo "$out" | awk '/Socket errors:/ { sub(/.*Socket errors: /, ""); print }')"
  answered="$(echo "$out" | awk '/requests in/ { print $1 }')"
  printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$1" "$rps" "$p50" "$p99" "${bad:-0}" "${errors:-none}" "$((warm + answered))" >> "$results"
}

# every answered report must be a stored row (warm-up included), and no sign-in refused
check_stored() { # name rows
  local name="$1" rows="$2"
  printf '%s\t%s\n' "$name" "$rows" >> "$work/stored.tsv"
  if grep -q "Sign-in refused" "$data_log"; then
    echo "services-figures: a load sign-in was refused; see $data_log" >&2; exit 1
  fi
}

start_bare() {
  local port; port="$(free_port)"
  dotnet "$bare_dll" --urls "http://127.0.0.1:$port" >/dev/null 2>&1 &
  pids+=($!)
  bare_pid=$!
  bare_url="http://127.0.0.1:$port/bare"
  for _ in $(seq 1 300); do curl -fsS -o /dev/null -d 'username=x' "$bare_url" 2>/dev/null && return 0; sleep 0.1; done
  echo "services-figures: the baseline did not start" >&2; exit 1
}
stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }

start_server() { # data dir, then extra "Name=value" settings
  local data="$1"; shift
  local port; port="$(free_port)"
  mkdir -p "$data"
  env Services__LoginPerAccountPerMinute=1000000 Services__LoginPerAddressPerMinute=1000000 \
    Services__RegisterPerAddressPerMinute=1000000 Services__ReportsPerAddressPerMinute=1000000 \
    "$@" dotnet "$server_dll" --urls "http://127.0.0.1:$port" --data "$data" > "$data.log" 2>&1 &
  pids+=($!)
  server_pid=$!
  data_log="$data.log"
  server_url="http://127.0.0.1:$port"
  wait_ready "$server_url/readyz"
  seq 0 $((accounts - 1)) | xargs -P 8 -I{} sh -c 'k=$(printf %04d {}); curl -fsS -o /dev/null -d "username=load_user_$k&pwd=Pass%3D${k}x" '"$server_url"'/ucenter/user/register_with_username'
}

load_before="$(cut -d' ' -f1-3 /proc/loadavg)"
start_bare
measure "bare endpoint (before)" "$bare_url" "$work/login.lua"
stop "$bare_pid"

start_server "$work/sqlite"
measure "logins, SQLite" "$server_url/ucenter/user/login_with_username" "$work/login.lua"
measure "report writes, SQLite" "$server_url/api" "$work/report.lua"
stop "$server_pid"
check_stored "SQLite" "$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("SELECT COUNT(*) FROM gc_entries").fetchone()[0])' "$work/sqlite/services.db")"

pg_data="$work/pg"
pg_port="$(free_port)"
[ "$(id -u)" -eq 0 ] && chown postgres "$work"
as_pg "$pg_bin/initdb" -D "$pg_data" -A trust -U postgres -E UTF8 --no-locale >/dev/null
as_pg "$pg_bin/pg_ctl" -D "$pg_data" -l "$pg_data/server.log" -w -t 60 \
  -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null
pg_version="$("$pg_bin/postgres" --version | grep -oE '[0-9]+\.[0-9]+' | head -1)"
start_server "$work/postgres" "Services__PostgresConnectionString=Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=postgres"
measure "logins, PostgreSQL $pg_version" "$server_url/ucenter/user/login_with_username" "$work/login.lua"
measure "report writes, PostgreSQL $pg_version" "$server_url/api" "$work/report.lua"
stop "$server_pid"
check_stored "PostgreSQL" "$("$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U postgres -d postgres -Atc 'SELECT COUNT(*) FROM gc_entries')"

start_bare
measure "bare endpoint (after)" "$bare_url" "$work/login.lua"
stop "$bare_pid"
load_after="$(cut -d' ' -f1-3 /proc/loadavg)"

section="$work/section.md"
{
  echo "## Services server under load"
  echo
  echo "$(date -u '+%Y-%m-%d %H:%M') UTC, $(nproc) cores, .NET $(dotnet --list-runtimes | awk '/Microsoft.AspNetCore.App 10/ { v = $2 } END { print v }'), wrk $(wrk -v 2>&1 | awk 'NR == 1 { sub(/.*\//, "", $2); sub(/-.*/, "", $2); print $2 }'), load average $load_before before and $load_after after. Rerun: \`bash scripts/services-figures.sh\`."
  echo
  echo "wrk with 4 threads and $connections connections for $seconds s a row, all on 127.0.0.1. Logins go to \`/ucenter/user/login_with_username\` with $accounts registered accounts in turn (each a PBKDF2-SHA256 check at 600 000 iterations, the rate-limit windows and the token written); report writes are \`Client.Report\` batches of one entry never sent before (one row each). The bare endpoint is a minimal-API route on Kestrel that reads the same login form and answers a small JSON object, measured before and after the server: the machine's ceiling for this HTTP traffic in the same run."
  echo
  echo "| run | requests/s | p50 | p99 | not 2xx | socket errors | × bare (before) |"
  echo "|---|---:|---:|---:|---:|---|---:|"
  bare_rps="$(awk -F'\t' 'NR == 1 { print $2 }' "$results")"
  awk -F'\t' -v bare="$bare_rps" '{ printf "| %s | %.1f | %s | %s | %s | %s | %.4f |\n", $1, $2, $3, $4, $5, $6, $2 / bare }' "$results"
  echo
  awk -F'\t' 'NR == FNR { if ($1 ~ /^report writes/) answered[++n] = $7; next } { printf "Report rows stored on %s: %s, for %s reports answered (warm-up and measured run): %s.\n", $1, $2, answered[FNR], ($2 >= answered[FNR] ? "none lost" : "ROWS MISSING") }' "$results" "$work/stored.tsv"
  echo
  echo "A login costs one PBKDF2 check, so logins a second are bounded by the cores free for hashing, not by HTTP or the database; report writes show the storage. Other work on the machine moves these figures a lot (see the load average)."
} > "$section"
cat "$section"

if [ "$write" -eq 1 ]; then
  python3 - "$repo/docs/figures.md" "$section" <<'PY'
import sys, re
path, section = sys.argv[1], open(sys.argv[2]).read().rstrip("\n") + "\n"
text = open(path).read()
heading = "## Services server under load"
start = text.find(heading)
if start < 0:
    text = text.rstrip("\n") + "\n\n" + section
else:
    nxt = text.find("\n## ", start + len(heading))
    text = text[:start] + section + ("\n" + text[nxt + 1:] if nxt >= 0 else "")
open(path, "w").write(text)
PY
  echo "services-figures: docs/figures.md updated" >&2
fi
