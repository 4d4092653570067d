#!/usr/bin/env bash
# Runs every test: the headless suites, the window/render tests on a virtual screen, and the server's
# store and cluster tests against a private PostgreSQL and Redis that this script starts and stops.
# Installs the virtual screen, Mesa's software GL, PostgreSQL and Redis when they are missing (needs
# root for that).
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxtst6
  postgresql redis-server)
# How long to wait for another installation that holds the package manager's lock, in seconds.
lock_wait=${BRASK_PACKAGE_LOCK_WAIT:-600}

missing_packages() {
  local package
  for package in "${packages[@]}"; do
    dpkg -s "$package" >/dev/null 2>&1 || echo "$package"
  done
}

# Runs an apt-get command, waiting while another installation holds the package manager's lock,
# until the deadline. Its output goes to $apt_log.
apt_waiting_for_lock() {
  local said_waiting=
  while true; do
    if DEBIAN_FRONTEND=noninteractive apt-get "$@" >"$apt_log" 2>&1; then return 0; fi
    grep -qE 'Could not get lock|Unable to (acquire|lock)' "$apt_log" || return 1
    if [ "$SECONDS" -ge "$deadline" ]; then
      echo "test.sh: the package manager's lock was still held after ${lock_wait} s" >&2
      return 1
    fi
    [ -n "$said_waiting" ] || echo "test.sh: another installation holds the package manager's lock; waiting up to ${lock_wait} s"
    said_waiting=1
    sleep 2
  done
}

mapfile -t missing < <(missing_packages)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" != 0 ]; then
    echo "test.sh: the tests need these Debian packages: ${missing[*]}" >&2
    echo "test.sh: install them (sudo apt-get install ${missing[*]}) or run this script as root." >&2
    exit 1
  fi
  echo "test.sh: installing ${missing[*]}"
  apt_log=$(mktemp)
  deadline=$(( SECONDS + lock_wait ))
  # A failed update leaves the lists there were, which may still hold the packages.
  apt_waiting_for_lock update -qq || tail -n 3 "$apt_log" | sed 's/^/apt-get update: /' >&2
  if [ "$SECONDS" -lt "$deadline" ] && ! apt_waiting_for_lock install -y -qq "${missing[@]}"; then
    tail -n 5 "$apt_log" | sed 's/^/apt-get install: /' >&2
  fi
  rm -f "$apt_log"
  mapfile -t missing < <(missing_packages)
  if [ ${#missing[@]} -gt 0 ]; then
    echo "test.sh: could not install the Debian packages the tests need: ${missing[*]}" >&2
    echo "test.sh: install them with: apt-get install ${missing[*]}   (as root; then run ./test.sh again)" >&2
    exit 1
  fi
fi

# A display number nobody else uses: another virtual screen on this machine has its socket or lock file.
for _ in $(seq 100); do
  number=$(( 100 + RANDOM % 400 ))
  [ -e "/tmp/.X11-unix/X$number" ] || [ -e "/tmp/.X$number-lock" ] || break
done
display=":$number"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
# The private PostgreSQL and Redis of the server's tests.
. tests/private-services.sh
services=$(mktemp -d "${TMPDIR:-/tmp}/brask-test-services.XXXXXX")
stop_services() {
  kill "$xvfb_pid" 2>/dev/null || true
  stop_private_services
  rm -rf "$services"
}
trap stop_services EXIT
for _ in $(seq 50); do
  [ -e "/tmp/.X11-unix/X${display#:}" ] && break
  sleep 0.1
done
kill -0 "$xvfb_pid" 2>/dev/null || { echo "test.sh: the virtual screen did not start" >&2; exit 1; }

start_private_services "$services"


export DISPLAY="$display" LIBGL_ALWAYS_SOFTWARE=1
export BRASK_TEST_OUTPUT="${BRASK_TEST_OUTPUT:-$PWD/test-output}"
mkdir -p "$BRASK_TEST_OUTPUT"
log="$BRASK_TEST_OUTPUT/dotnet-test.log"
set +e
# One test assembly at a time: two assemblies open windows on the same screen, and one moving the
# real pointer must not reach the other's window in the middle of a measurement.
dotnet test Brask.sln -m:1 "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e
# One closing line for the whole run, summed over the test assemblies.
totals=$(awk '/(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { if ($i == "Passed:") p += $(i + 1); if ($i == "Failed:") f += $(i + 1) } } END { printf "%d %d", p, f }' "$log")
echo "tests: ${totals% *} passed, ${totals#* } failed"
exit "$status"
